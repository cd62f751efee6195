using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Flow;

// The player's progress: loading and saving it, the first unlock states and winning.
public partial class GameManager
{
    public void LoadPlayerData()
    {
        _playerData = SaveFile.Load(datapath, sceneList ?? new SceneList());
    }

    public void SavePlayerData()
    {
        if (_playerData == null) return;
        SaveFile.Save(datapath, _playerData);
    }

    public void InitializeLevelStates()
    {
        var defaults = sceneList?.defaultUnlockedLevels ?? new List<string>();
        foreach (var level in playerData.levels.Values)
        {
            if (level.unlockState != LevelUnlockState.Undecided) continue;
            level.unlockState = defaults.Contains(level.name) ? LevelUnlockState.Unlocked : LevelUnlockState.Locked;
        }
    }

    public void OnLevelWon(Message m)
    {
        gameState = GameState.LevelTransition;
        LevelData level;
        try
        {
            level = playerData.GetLevelData(world.scenes.activeScene.name);
        }
        catch (KeyNotFoundException e)
        {
            // A scene missing from the scene list has no progress to record; the hub's
            // other subscribers to the win still get it.
            Log.Error(PlayerData.LevelNotFoundText, e);
            return;
        }
        level.unlockState = LevelUnlockState.Finished;
        if (levelProgression.TryGetValue(level.progressionBranch, out var branch) && level.progressionBranchID + 1 < branch.Count)
        {
            var next = branch[level.progressionBranchID + 1];
            if (next.unlockState == LevelUnlockState.Locked) next.unlockState = LevelUnlockState.Unlocked;
            playerData.lastPlayedLevel = next.name;
        }
        if (level.name == levelSplitName)
        {
            foreach (var b in new[] { ProgressionBranch.Enemies, ProgressionBranch.Portals, ProgressionBranch.SpawnPointSwitch, ProgressionBranch.DefaultHard })
            {
                if (!playerData.unlockedBranches.Contains(b)) playerData.unlockedBranches.Add(b);
            }
        }
        if (playerData.numberOfFinishedLevels >= numberOfLevelsForUnite && !playerData.unlockedBranches.Contains(ProgressionBranch.Final))
        {
            playerData.unlockedBranches.Add(ProgressionBranch.Final);
        }
    }

    /// <summary>
    /// Puts a level at the end of its branch in the level order, as the level map does
    /// for each of its nodes from left to right: its position in the branch counts from 0.
    /// A level the scene list does not know is logged and left out.
    /// </summary>
    public void AddToLevelOrder(string levelName, ProgressionBranch branch)
    {
        LevelData level;
        try
        {
            level = playerData.GetLevelData(levelName);
        }
        catch (KeyNotFoundException e)
        {
            Log.Error(PlayerData.LevelNotFoundText, e);
            return;
        }
        if (!levelProgression.TryGetValue(branch, out var list))
        {
            list = new List<LevelData>();
            levelProgression.Add(branch, list);
        }
        level.SetProgressionBranch(branch);
        level.SetProgressionBranchID(list.Count);
        list.Add(level);
    }
}
