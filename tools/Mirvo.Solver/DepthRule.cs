namespace Mirvo.Solver;

/// <summary>Past the first few levels a level should take some moves, unless its map says it is a breather on purpose.</summary>
public static class DepthRule
{
    public const int MinMoves = 8;

    /// <summary>The last of the first levels, which may be as short as they like.</summary>
    public const string After = "0-04";

    /// <summary>Why the level is too short, or null; <paramref name="order"/> is the build's order of levels, which a level not in it is not judged by.</summary>
    public static string? Problem(string level, int fewest, bool breather, IReadOnlyList<string> order)
    {
        if (breather || fewest >= MinMoves) return null;
        int at = IndexOf(order, level);
        if (at < 0 || at <= IndexOf(order, After)) return null;
        return $"it is won in {fewest} moves, but a level after {After} takes at least {MinMoves} (or say breather = true in its map)";
    }

    /// <summary>
    /// Why the last branch is no climax, or null: the median of its levels' reachable states must
    /// be the largest of all branches. A level measured only up to the budget counts as that many.
    /// </summary>
    public static string? BranchProblem(IReadOnlyList<LevelRow> rows)
    {
        var medians = rows.Where(r => r.depth != null)
            .GroupBy(r => r.branch)
            .Select(g => (branch: g.Key, median: Median(g.Select(r => r.depth!.states))))
            .ToList();
        if (medians.Count < 2 || rows.Count == 0) return null;
        string last = rows[^1].branch;
        var final = medians.FirstOrDefault(m => m.branch == last);
        var deepest = medians.Where(m => m.branch != last).MaxBy(m => m.median);
        if (final.branch == null || final.median > deepest.median) return null;
        return $"the last branch ({last}) has a median of {final.median:0} reachable states, but branch {deepest.branch} has {deepest.median:0}: the last branch should be the deepest";
    }

    private static double Median(IEnumerable<int> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        if (sorted.Length == 0) return 0;
        int mid = sorted.Length / 2;
        return sorted.Length % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2.0;
    }

    private static int IndexOf(IReadOnlyList<string> order, string name)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == name) return i;
        }
        return -1;
    }
}
