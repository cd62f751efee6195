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

    /// <summary>
    /// Level records of the file whose scenes this build does not have (a level that was
    /// dropped or renamed, or a scene list that could not be read), with their unlock state
    /// as the file had it. They are written back unchanged, so a build that lacks a level
    /// does not erase the player's record of it.
    /// </summary>
    public List<SavedLevelRecord> otherLevels = new();

    // The ranges of the options screen's controls. A value outside them can only come from
    // damage or another build, and would reach the audio or the camera as it stands.
    public const float MinVolume = 0f, MaxVolume = 1f;
    public const float MinZoom = 3f, MaxZoom = 5f;
    public const float MinSwipeSensitivity = 4f, MaxSwipeSensitivity = 25f;

    public PlayerData() { }

    /// <summary>A new record with one undecided entry per scene of the build.</summary>
    public PlayerData(SceneList sceneList)
    {
        int id = 0;
        foreach (var name in sceneList.sceneNames)
        {
            if (levels.ContainsKey(name))
            {
                Log.Error(SceneList.DuplicateNameError);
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
        writer.Write(levels.Count + otherLevels.Count);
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
        foreach (var other in otherLevels) other.Serialize(writer);
        writer.Write(unlockedBranches.Count);
        foreach (var branch in unlockedBranches) writer.Write((int)branch);
    }

    /// <summary>
    /// Reads a record over a new one for the current build, so scenes the file does
    /// not know stay undecided and levels no longer in the build are kept aside in
    /// <see cref="otherLevels"/>. What a later build may write (an unlock state or a
    /// branch this build does not know) is read leniently: the state as undecided, the
    /// branch skipped. Options are held to their controls' ranges. Fails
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
        data.sfxVolume = InRange(reader.ReadSingle(), 1f, MinVolume, MaxVolume);
        data.musicVolume = InRange(reader.ReadSingle(), 1f, MinVolume, MaxVolume);
        data.swipeSensitivity = InRange(reader.ReadSingle(), 22f, MinSwipeSensitivity, MaxSwipeSensitivity);
        data.labelWalls = reader.ReadBoolean();
        data.useVibration = reader.ReadBoolean();
        float x = Finite(reader.ReadSingle(), 0f);
        float y = Finite(reader.ReadSingle(), 0f);
        float z = Finite(reader.ReadSingle(), 0f);
        data.lastMainMenuCameraPos = new Vector3(x, y, z);
        data.lastPlayedLevel = SaveFile.ReadText(reader, "last played level");
        data.zoomAmount = InRange(reader.ReadSingle(), 4f, MinZoom, MaxZoom);
        data.skipDemoPanelUsed = reader.ReadBoolean();

        // The smallest level record is a state and an empty name: five bytes.
        SaveFile.CheckCountFits(reader, levelCount, 5, "level count");
        var others = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int i = 0; i < levelCount; i++)
        {
            var saved = SavedLevelRecord.Deserialize(reader);
            if (data.levels.TryGetValue(saved.name, out var level)) level.unlockState = saved.knownState;
            else if (others.TryGetValue(saved.name, out int at)) data.otherLevels[at] = saved;
            else
            {
                others.Add(saved.name, data.otherLevels.Count);
                data.otherLevels.Add(saved);
            }
        }

        int branchCount = SaveFile.ReadCount(reader, "branch count");
        SaveFile.CheckCountFits(reader, branchCount, 4, "branch count");
        var branches = new List<ProgressionBranch>(branchCount);
        for (int i = 0; i < branchCount; i++)
        {
            var branch = (ProgressionBranch)reader.ReadInt32();
            if (Enum.IsDefined(branch)) branches.Add(branch);
        }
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

    /// <summary>
    /// Takes in the progress of a record read later (a save that could not be opened at
    /// start and can be now) without losing this run's: each level keeps the further of
    /// its two states, branches and seen animations add up, and the options are the
    /// file's, since this run began from first-run values. Objects are kept, so the level
    /// order's references to this record's levels stay valid.
    /// </summary>
    public void MergeFrom(PlayerData file)
    {
        foreach (var (name, theirs) in file.levels)
        {
            if (levels.TryGetValue(name, out var ours) && Rank(theirs.unlockState) > Rank(ours.unlockState)) ours.unlockState = theirs.unlockState;
        }
        otherLevels = new List<SavedLevelRecord>(file.otherLevels);
        var branches = new List<ProgressionBranch>(file.unlockedBranches);
        foreach (var b in unlockedBranches)
        {
            if (!branches.Contains(b)) branches.Add(b);
        }
        unlockedBranches = branches;
        levelBranchSplitAnimationPlayed |= file.levelBranchSplitAnimationPlayed;
        levelBranchUniteAnimationPlayed |= file.levelBranchUniteAnimationPlayed;
        skipDemoPanelUsed |= file.skipDemoPanelUsed;
        audioVolume = file.audioVolume;
        labelWalls = file.labelWalls;
        useVibration = file.useVibration;
        musicVolume = file.musicVolume;
        sfxVolume = file.sfxVolume;
        swipeSensitivity = file.swipeSensitivity;
        zoomAmount = file.zoomAmount;
        lastMainMenuCameraPos = file.lastMainMenuCameraPos;
        lastPlayedLevel = file.lastPlayedLevel;
    }

    private static int Rank(LevelUnlockState state) => state switch
    {
        LevelUnlockState.Finished => 3,
        LevelUnlockState.Unlocked => 2,
        LevelUnlockState.Locked => 1,
        _ => 0,
    };

    // A damaged option can read as NaN or infinity, which takes the option's first-run
    // value; a finite one outside its control's range is held to the nearer end.
    private static float InRange(float value, float fallback, float min, float max) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;

    private static float Finite(float value, float fallback) => float.IsFinite(value) ? value : fallback;
}
