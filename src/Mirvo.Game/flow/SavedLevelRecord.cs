namespace Mirvo.Game.Flow;

/// <summary>
/// One level record as the save file holds it: the unlock state as its raw number,
/// which may be one a later build wrote, and the level's name.
/// </summary>
public readonly record struct SavedLevelRecord(int state, string name)
{
    /// <summary>The state for this build: one it does not know counts as not yet decided.</summary>
    public LevelUnlockState knownState =>
        Enum.IsDefined((LevelUnlockState)state) ? (LevelUnlockState)state : LevelUnlockState.Undecided;

    public void Serialize(BinaryWriter writer)
    {
        writer.Write(state);
        SaveFile.WriteText(writer, name);
    }

    /// <summary>Fails with <see cref="InvalidDataException"/> or <see cref="EndOfStreamException"/> on damage.</summary>
    public static SavedLevelRecord Deserialize(BinaryReader reader)
    {
        int state = reader.ReadInt32();
        string name = SaveFile.ReadText(reader, "level name");
        return new SavedLevelRecord(state, name);
    }
}
