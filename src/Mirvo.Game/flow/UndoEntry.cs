using Mirvo.Game.Rules;

namespace Mirvo.Game.Flow;

/// <summary>
/// One step back an attempt can take: the state the level was in before a turn, or
/// before a restart together with the moves that counted then. No state: the rules
/// could not read the level at that moment, and there is no going back past it.
/// </summary>
public sealed class UndoEntry
{
    public readonly TurnState? state;

    /// <summary>A restart's entry: the counted moves it emptied. Null for a turn's entry.</summary>
    public readonly Move[]? movesBefore;

    public UndoEntry(TurnState? state, Move[]? movesBefore = null)
    {
        this.state = state;
        this.movesBefore = movesBefore;
    }

    public bool isRestart => movesBefore != null;
}
