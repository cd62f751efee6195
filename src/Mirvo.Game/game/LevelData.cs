namespace Mirvo.Game.Flow;

/// <summary>One scene's progress. Branch and position come from the level map each run.</summary>
public sealed class LevelData
{
    public LevelUnlockState unlockState = LevelUnlockState.Undecided;
    private ProgressionBranch _progressionBranch = ProgressionBranch.Default;
    private int _progressionBranchID;
    public string name = "";

    public LevelData() { }

    public LevelData(string name, LevelUnlockState unlockState)
    {
        this.name = name;
        this.unlockState = unlockState;
    }

    public ProgressionBranch progressionBranch => _progressionBranch;

    public int progressionBranchID => _progressionBranchID;

    public void SetUnlockState(LevelUnlockState state) => unlockState = state;

    public void SetProgressionBranch(ProgressionBranch branch) => _progressionBranch = branch;

    public void SetProgressionBranchID(int id) => _progressionBranchID = id;
}
