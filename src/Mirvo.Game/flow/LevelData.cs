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

    /// <summary>The level's record in the save file: unlock state, then name. Branch and position are not saved.</summary>
    public void Serialize(BinaryWriter writer)
    {
        writer.Write((int)unlockState);
        SaveFile.WriteText(writer, name);
    }

    /// <summary>
    /// Reads one level record; a state this build does not know reads as undecided.
    /// Fails with <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/> on damage.
    /// </summary>
    public static LevelData Deserialize(BinaryReader reader)
    {
        var record = SavedLevelRecord.Deserialize(reader);
        return new LevelData(record.name, record.knownState);
    }
}
