using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Flow;

// The player's progress: loading and saving it, the first unlock states and winning.
public partial class GameManager
{
    /// <summary>
    /// Why this run must not write the save file, in words for the player, or null when
    /// it may: the data folder cannot be used or is another running copy's; the scene
    /// list could not be read (the record would lose every level); or the save file
    /// exists but cannot be opened (until a later read succeeds); or the run was told not to
    /// (a replay being played back).
    /// </summary>
    public string? saveBlockedReason => folderProblem ?? sceneListProblem ?? unreadableSaveProblem ?? blockedByRun;

    private string? folderProblem, sceneListProblem, unreadableSaveProblem, blockedByRun;

    /// <summary>Nothing of the player's is written for the rest of the run: not the save, and nothing beside it.</summary>
    public void BlockSaving(string reason) => blockedByRun = reason;
    private bool toldSaveFailed;

    public void LoadPlayerData()
    {
        var read = SaveFile.Read(session.datapath, sceneList ?? new SceneList());
        _playerData = read.data;
        switch (read.outcome)
        {
            case SaveReadOutcome.Unreadable:
                unreadableSaveProblem = Show($"Your saved progress could not be opened ({read.problem}). It is left untouched, and nothing is saved over it until it can be read.");
                break;
            case SaveReadOutcome.Damaged:
                Show(read.damagedCopy == null
                    ? $"Your saved progress was damaged and could not be read ({read.problem}). You start with new progress."
                    : $"Your saved progress was damaged and could not be read ({read.problem}). You start with new progress; the old file is kept as \"{read.damagedCopy}\".");
                break;
        }
    }

    /// <summary>Writes the save unless this run must not; returns whether it was written.</summary>
    public bool SavePlayerData()
    {
        if (_playerData == null) return false;
        if (unreadableSaveProblem != null) ReadUnreadableSaveAgain();
        if (saveBlockedReason != null) return false;
        if (SaveFile.Save(session.datapath, _playerData, out string? problem)) return true;
        if (!toldSaveFailed)
        {
            // Said once: a disk that stays full would otherwise repeat it at every save.
            toldSaveFailed = true;
            world.notices.Post($"Your progress could not be saved ({problem}). The game tries again at the next save.");
        }
        return false;
    }

    // Before the save is read: the folder the program claimed, and the scene list.
    private void CheckWhereToSave(bool sceneListRead)
    {
        var claim = world.dataFolder;
        if (claim != null && !claim.canSave) folderProblem = Tell(claim.problem!);
        if (!sceneListRead)
        {
            sceneListProblem = Tell($"The game's list of levels (\"{world.resources.DataPath(ScenesListAssetName)}\") could not be read. Your saved progress is left untouched: nothing is saved in this run.");
        }
    }

    // The player reads it in the window; the log keeps it for a report.
    private string Tell(string text)
    {
        Log.Error(text);
        return Show(text);
    }

    // For what the save code has logged already, in its own words.
    private string Show(string text)
    {
        world.notices.Post(text);
        return text;
    }

    // The file could not be opened at start. Once it can, this run's progress joins what it
    // holds and saving goes on; until then it is not overwritten.
    private void ReadUnreadableSaveAgain()
    {
        var read = SaveFile.Read(session.datapath, sceneList ?? new SceneList());
        if (read.outcome == SaveReadOutcome.Unreadable) return;
        unreadableSaveProblem = null;
        if (read.outcome == SaveReadOutcome.Read) _playerData!.MergeFrom(read.data);
        Log.Info($"The save file \"{session.datapath}\" can be read again; this run's progress is joined to it.");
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
        // A win is the progress a crash would hurt most to lose.
        SavePlayerData();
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
