namespace Mirvo.Tests.Pace;

/// <summary>How quickly a player gives the next input.</summary>
public enum Pace
{
    /// <summary>Each key the first frame the game takes input again.</summary>
    Eager,
    /// <summary>A step key held down from one step to the next one in the same direction; other keys as eagerly.</summary>
    Held,
    /// <summary>Only once everything has finished moving and the game has been calm for a while.</summary>
    Settled,
}
