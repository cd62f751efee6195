using System.Numerics;
using Mirvo.Game.Flow;

namespace Mirvo.SaveStress;

/// <summary>
/// The two records the stress program saves in turn. The crash test compiles this
/// same file, so both sides agree on what a whole save looks like.
/// </summary>
public static class StressRecords
{
    // Enough levels that one save takes many writes, so a kill often lands inside one.
    public const int LevelCount = 20_000;

    public static SceneList Scenes()
    {
        var scenes = new SceneList();
        for (int i = 0; i < LevelCount; i++) scenes.sceneNames.Add($"stress-level-{i:D5}");
        return scenes;
    }

    public static PlayerData A(SceneList scenes)
    {
        var data = new PlayerData(scenes)
        {
            audioVolume = 0.25,
            zoomAmount = 3f,
            musicVolume = 0.5f,
            lastMainMenuCameraPos = new Vector3(1f, 2f, 3f),
            lastPlayedLevel = "stress-level-00007",
        };
        int i = 0;
        foreach (var level in data.levels.Values) level.unlockState = (i++ % 3) switch { 0 => LevelUnlockState.Finished, 1 => LevelUnlockState.Unlocked, _ => LevelUnlockState.Locked };
        data.unlockedBranches.Add(ProgressionBranch.Default);
        return data;
    }

    // Differs from A in every level and option and in length, so a file that mixes
    // the two or stops short cannot pass for either.
    public static PlayerData B(SceneList scenes)
    {
        var data = new PlayerData(scenes)
        {
            audioVolume = 0.75,
            levelBranchSplitAnimationPlayed = true,
            labelWalls = false,
            useVibration = false,
            skipDemoPanelUsed = true,
            zoomAmount = 4.5f,
            sfxVolume = 0.2f,
            swipeSensitivity = 18f,
            lastMainMenuCameraPos = new Vector3(-4f, 5f, -6f),
            lastPlayedLevel = new string('b', 1_000),
        };
        int i = 0;
        foreach (var level in data.levels.Values) level.unlockState = (i++ % 3) switch { 0 => LevelUnlockState.Locked, 1 => LevelUnlockState.Finished, _ => LevelUnlockState.Unlocked };
        data.unlockedBranches.AddRange([ProgressionBranch.Default, ProgressionBranch.Enemies, ProgressionBranch.Portals, ProgressionBranch.Final]);
        return data;
    }
}
