using Mirvo.Game.Rules;

namespace Mirvo.Game.Flow;

/// <summary>
/// One attempt at the level being played: the moves that count (the move counter; an undo
/// takes the last one back, a restart empties it), the hints asked for, the whole record
/// of what the player did in order, undos and restarts included, which a replay plays back,
/// and the way back: the state before every turn and every restart, newest last.
/// </summary>
public sealed class Attempt
{
    /// <summary>
    /// What the record writes for an undo and for a restart, beside the moves' own notation.
    /// Neither may be a move: "R" is the step to the right, so a restart is "X".
    /// </summary>
    public const string UndoToken = "Z", RestartToken = "X";

    /// <summary>The scene the attempt is at; empty before a level starts.</summary>
    public string level = "";

    /// <summary>The moves of this attempt that count, in order.</summary>
    public readonly List<Move> moves = new();

    /// <summary>Every move, undo and restart of the attempt in order, in the moves' notation.</summary>
    public readonly List<string> record = new();

    public int hintsUsed;

    /// <summary>What an undo goes back to, newest last; as deep as the attempt is long.</summary>
    public readonly List<UndoEntry> history = new();

    /// <summary>A restart was asked for and the level has not been set up again yet.</summary>
    public bool restartPending;

    // The newest entry's turn has played out (input was taken again after it). A turn that
    // never does is still under way, or ended the level: a restart then takes it back whole.
    private bool lastTurnSettled = true;

    /// <summary>The newest entry is a turn that has not played out: it is still being shown, or it won or lost the level.</summary>
    public bool turnUnderWay => !lastTurnSettled && history.Count > 0 && !history[^1].isRestart;

    /// <summary>The level starts anew (entered from the menu, or the next level): nothing of the last attempt is kept.</summary>
    public void Begin(string scene)
    {
        level = scene;
        moves.Clear();
        record.Clear();
        hintsUsed = 0;
        history.Clear();
        restartPending = false;
        lastTurnSettled = true;
    }

    /// <summary>A move was taken and a turn passes; without the state before it there is no undoing it.</summary>
    public void Took(Move move) => Took(move, null);

    /// <summary>A move was taken from <paramref name="before"/> and a turn passes.</summary>
    public void Took(Move move, TurnState? before)
    {
        moves.Add(move);
        record.Add(move.ToString());
        history.Add(new UndoEntry(before));
        lastTurnSettled = false;
    }

    /// <summary>Input is taken again: the last turn has played out.</summary>
    public void Settle() => lastTurnSettled = true;

    /// <summary>
    /// The player restarts from <paramref name="now"/>. A turn still under way (or one that
    /// ended the level) is taken back with it, so the restart's entry holds the state before
    /// that turn: the only state between turns there is to come back to.
    /// </summary>
    public void Restarted(TurnState? now)
    {
        UndoEntry entry;
        if (turnUnderWay)
        {
            var turn = history[^1];
            history.RemoveAt(history.Count - 1);
            entry = new UndoEntry(turn.state, moves.Take(Math.Max(0, moves.Count - 1)).ToArray());
        }
        else
        {
            entry = new UndoEntry(now, moves.ToArray());
        }
        history.Add(entry);
        moves.Clear();
        record.Add(RestartToken);
        restartPending = true;
        lastTurnSettled = true;
    }

    /// <summary>
    /// The level is being set up again. After a restart that is its own doing; after a loss the
    /// losing turn becomes a restart's entry (the record has no token for it: a replay loses
    /// the same way). A reset nobody asked for through the commands starts the way back afresh.
    /// </summary>
    public void LevelReset()
    {
        if (restartPending)
        {
            restartPending = false;
            return;
        }
        if (turnUnderWay)
        {
            var turn = history[^1];
            history[^1] = new UndoEntry(turn.state, moves.Take(Math.Max(0, moves.Count - 1)).ToArray());
        }
        else
        {
            history.Clear();
        }
        moves.Clear();
        lastTurnSettled = true;
    }

    /// <summary>Takes the newest entry off the way back, with its counted moves; null when there is none.</summary>
    public UndoEntry? Undone()
    {
        if (history.Count == 0) return null;
        var entry = history[^1];
        history.RemoveAt(history.Count - 1);
        if (entry.movesBefore != null)
        {
            moves.Clear();
            moves.AddRange(entry.movesBefore);
        }
        else if (moves.Count > 0)
        {
            moves.RemoveAt(moves.Count - 1);
        }
        record.Add(UndoToken);
        restartPending = false;
        lastTurnSettled = true;
        return entry;
    }
}
