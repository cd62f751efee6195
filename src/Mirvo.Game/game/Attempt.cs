using Mirvo.Game.Rules;

namespace Mirvo.Game.Flow;

/// <summary>
/// One attempt at the level being played: the moves that count (the move counter; an undo
/// takes the last one back, a restart empties it), the hints asked for, and the whole record
/// of what the player did in order, undos and restarts included, which a replay plays back.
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

    /// <summary>The level starts anew (entered from the menu, or the next level): nothing of the last attempt is kept.</summary>
    public void Begin(string scene)
    {
        level = scene;
        moves.Clear();
        record.Clear();
        hintsUsed = 0;
    }

    /// <summary>The level was started again within the attempt: the count starts over, the record keeps the restart.</summary>
    public void Restarted()
    {
        moves.Clear();
        record.Add(RestartToken);
    }

    /// <summary>A move was taken and a turn passes.</summary>
    public void Took(Move move)
    {
        moves.Add(move);
        record.Add(move.ToString());
    }
}
