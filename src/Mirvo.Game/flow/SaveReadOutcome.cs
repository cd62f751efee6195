namespace Mirvo.Game.Flow;

/// <summary>How reading the save file went.</summary>
public enum SaveReadOutcome
{
    /// <summary>There is no save yet: a first run.</summary>
    Missing,
    Read,
    /// <summary>The bytes are not a save; they were copied aside and the run starts fresh.</summary>
    Damaged,
    /// <summary>The file is there but could not be opened or read; it must not be saved over.</summary>
    Unreadable,
}
