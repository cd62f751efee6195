namespace Mirvo.Game.Flow;

/// <summary>
/// Every level's best, by scene name. Kept beside the save in a file of its own
/// (<see cref="BestScoresFile"/>), so the save's fixed layout never has to change for it.
/// </summary>
public sealed class BestScores
{
    public readonly Dictionary<string, LevelBest> levels = new(StringComparer.Ordinal);

    public LevelBest? Get(string level) => levels.GetValueOrDefault(level);

    /// <summary>A win in <paramref name="moves"/> moves with <paramref name="hintsUsed"/> hints; true when the best changed.</summary>
    public bool Record(string level, int moves, int hintsUsed)
    {
        // Every real win takes a move; a win without one has nothing to compare.
        if (moves < 1) return false;
        bool clean = hintsUsed == 0;
        if (!levels.TryGetValue(level, out var best))
        {
            levels[level] = new LevelBest { bestMoves = moves, wonWithoutHints = clean };
            return true;
        }
        bool changed = false;
        if (moves < best.bestMoves)
        {
            best.bestMoves = moves;
            changed = true;
        }
        if (clean && !best.wonWithoutHints)
        {
            best.wonWithoutHints = true;
            changed = true;
        }
        return changed;
    }

    /// <summary>Takes in another record's bests (a file that could be read again), keeping the better of each.</summary>
    public void MergeFrom(BestScores other)
    {
        foreach (var (level, theirs) in other.levels)
        {
            if (!levels.TryGetValue(level, out var ours))
            {
                levels[level] = new LevelBest { bestMoves = theirs.bestMoves, wonWithoutHints = theirs.wonWithoutHints };
                continue;
            }
            ours.bestMoves = Math.Min(ours.bestMoves, theirs.bestMoves);
            ours.wonWithoutHints |= theirs.wonWithoutHints;
        }
    }
}
