using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>All progress and settings of the player; one record for the whole run.</summary>
public sealed class PlayerData
{
    public const string LevelNotFoundText = "Did not find the level you were trying to access. Did you add it to the build settings and save a scene after?";

    public Dictionary<string, LevelData> levels = new(StringComparer.Ordinal);
    public Dictionary<int, string> idToName = new();
    public List<ProgressionBranch> unlockedBranches = new();
    public double audioVolume;
    public bool levelBranchSplitAnimationPlayed;
    public bool levelBranchUniteAnimationPlayed;
    public bool labelWalls = true;
    public bool useVibration = true;
    public bool skipDemoPanelUsed;
    public float musicVolume = 1f;
    public float sfxVolume = 1f;
    public float swipeSensitivity = 22f;
    public float zoomAmount = 4f;
    public Vector3 lastMainMenuCameraPos = Vector3.Zero;
    public string lastPlayedLevel = "0-01";

    public PlayerData() { }

    /// <summary>A new record with one undecided entry per scene of the build.</summary>
    public PlayerData(SceneList sceneList)
    {
        int id = 0;
        foreach (var name in sceneList.sceneNames)
        {
            if (levels.ContainsKey(name))
            {
                Log.Error("Argument exception.\n Most likely there is something wrong with the scene name scriptable object. \nGo to the build settings. Remove any duplicate and all unlabeled scenes.\n Then go to any scene, make a small adjustment and save the scene. This should fix the problems.");
                Log.Error($"An item with the same key has already been added. Key: {name}");
                break;
            }
            levels.Add(name, new LevelData(name, LevelUnlockState.Undecided));
            idToName[id++] = name;
        }
    }

    /// <summary>Writes the record in the save file's fixed field order; the order is the format.</summary>
    public void Serialize(BinaryWriter writer)
    {
        writer.Write(audioVolume);
        writer.Write(levelBranchSplitAnimationPlayed);
        writer.Write(levelBranchUniteAnimationPlayed);
        writer.Write(levels.Count);
        writer.Write(sfxVolume);
        writer.Write(musicVolume);
        writer.Write(swipeSensitivity);
        writer.Write(labelWalls);
        writer.Write(useVibration);
        writer.Write(lastMainMenuCameraPos.X);
        writer.Write(lastMainMenuCameraPos.Y);
        writer.Write(lastMainMenuCameraPos.Z);
        SaveFile.WriteText(writer, lastPlayedLevel);
        writer.Write(zoomAmount);
        writer.Write(skipDemoPanelUsed);
        foreach (var level in levels.Values) level.Serialize(writer);
        writer.Write(unlockedBranches.Count);
        foreach (var branch in unlockedBranches) writer.Write((int)branch);
    }

    /// <summary>
    /// Reads a record over a new one for the current build, so scenes the file does
    /// not know stay undecided and levels no longer in the build are dropped. Fails
    /// with <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/>
    /// on a damaged file; the reader's stream must be seekable, because every count
    /// and length is checked against the bytes that are left before it is trusted.
    /// </summary>
    public static PlayerData Deserialize(BinaryReader reader, SceneList sceneList)
    {
        if (!reader.BaseStream.CanSeek) throw new NotSupportedException("The save file's reader needs a seekable stream.");
        var data = new PlayerData(sceneList);
        data.audioVolume = reader.ReadDouble();
        data.levelBranchSplitAnimationPlayed = reader.ReadBoolean();
        data.levelBranchUniteAnimationPlayed = reader.ReadBoolean();
        int levelCount = SaveFile.ReadCount(reader, "level count");
        data.sfxVolume = Finite(reader.ReadSingle(), 1f);
        data.musicVolume = Finite(reader.ReadSingle(), 1f);
        data.swipeSensitivity = Finite(reader.ReadSingle(), 22f);
        data.labelWalls = reader.ReadBoolean();
        data.useVibration = reader.ReadBoolean();
        float x = Finite(reader.ReadSingle(), 0f);
        float y = Finite(reader.ReadSingle(), 0f);
        float z = Finite(reader.ReadSingle(), 0f);
        data.lastMainMenuCameraPos = new Vector3(x, y, z);
        data.lastPlayedLevel = SaveFile.ReadText(reader, "last played level");
        data.zoomAmount = Finite(reader.ReadSingle(), 4f);
        data.skipDemoPanelUsed = reader.ReadBoolean();

        // The smallest level record is a state and an empty name: five bytes.
        SaveFile.CheckCountFits(reader, levelCount, 5, "level count");
        for (int i = 0; i < levelCount; i++)
        {
            var saved = LevelData.Deserialize(reader);
            if (data.levels.TryGetValue(saved.name, out var level)) level.unlockState = saved.unlockState;
        }

        int branchCount = SaveFile.ReadCount(reader, "branch count");
        SaveFile.CheckCountFits(reader, branchCount, 4, "branch count");
        var branches = new List<ProgressionBranch>(branchCount);
        for (int i = 0; i < branchCount; i++) branches.Add(SaveFile.ReadEnum<ProgressionBranch>(reader, "branch"));
        data.unlockedBranches = branches;

        // Bytes after the branches are left unread: every field has been read and
        // checked by then, and the game itself never writes more, so a tail can only
        // be a later build's addition or leftover junk, and neither is worth the
        // player's progress.
        return data;
    }

    public LevelData GetLevelData(string sceneName)
    {
        if (levels.TryGetValue(sceneName, out var data)) return data;
        throw new KeyNotFoundException(LevelNotFoundText);
    }

    public LevelData GetLevelDataByID(int id) => GetLevelData(idToName[id]);

    public int numberOfFinishedLevels
    {
        get
        {
            int n = 0;
            foreach (var l in levels.Values)
            {
                if (l.unlockState == LevelUnlockState.Finished) n++;
            }
            return n;
        }
    }

    public int numberOfUnlockedLevels
    {
        get
        {
            int n = 0;
            foreach (var l in levels.Values)
            {
                if (l.unlockState is LevelUnlockState.Unlocked or LevelUnlockState.Finished) n++;
            }
            return n;
        }
    }

    // A damaged option can read as NaN or infinity; such a value would silence the
    // game or lose the map camera, so it takes the option's first-run value instead.
    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
