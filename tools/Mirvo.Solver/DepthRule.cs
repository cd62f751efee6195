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

    private static int IndexOf(IReadOnlyList<string> order, string name)
    {
        for (int i = 0; i < order.Count; i++)
        {
            if (order[i] == name) return i;
        }
        return -1;
    }
}
