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
}
