using Mirvo.Game.Rules;

namespace Mirvo.Forge;

/// <summary>How deep a level is and whether its ideas carry it, folded into one score to climb.</summary>
public sealed class Appraisal
{
    public readonly Measure whole;
    /// <summary>Per declared idea: the fewest moves without it, or null when nothing wins without it.</summary>
    public readonly Dictionary<Idea, int?> without = new();
    public readonly List<Idea> idle = new();
    public readonly double score;

    private Appraisal(Measure whole, double score)
    {
        this.whole = whole;
        this.score = score;
    }

    /// <summary>
    /// Measures the map. When its score cannot beat <paramref name="toBeat"/> even with every
    /// idea needed, the ideas are not tried (they cost a search each).
    /// </summary>
    public static Appraisal Of(ForgeMap map, ForgeTarget target, double toBeat = double.NegativeInfinity)
    {
        var m = Measure.Of(map.Layout(), target.cap, whole: false);
        if (!m.winnable) return new Appraisal(m, double.NegativeInfinity);
        double s = 0;
        if (m.fewest < target.minMoves) s -= 1.5 * (target.minMoves - m.fewest);
        if (m.fewest > target.maxMoves) s -= 1.5 * (m.fewest - target.maxMoves);
        s += target.depthWeight * Math.Log10(Math.Max(m.statesToFirstWin, 1));
        s -= 2 * Math.Log2(Math.Max(m.shortestWays, 1));
        if (m.capped) s -= 2;
        if (s <= toBeat) return new Appraisal(m, s);

        var results = new List<(Idea idea, int? fewest)>();
        foreach (var idea in map.requires)
        {
            var r = new LevelSearch(map.Layout(idea), target.cap).Solve();
            // Past the budget counts as needed: nothing short wins without it.
            int? f = r.verdict == Verdict.Winnable ? r.solution.Count : null;
            results.Add((idea, f));
            if (f is { } n && n <= m.fewest) s -= IdleIdeaPenalty;
        }
        var a = new Appraisal(m, s);
        foreach (var (idea, f) in results)
        {
            a.without[idea] = f;
            if (f is { } n && n <= m.fewest) a.idle.Add(idea);
        }
        return a;
    }

    public const double IdleIdeaPenalty = 8;

    public string Describe()
    {
        if (!whole.winnable) return whole.capped ? $"no win within {whole.reachable} states" : $"unwinnable ({whole.reachable} states)";
        string ways = whole.shortestWays >= Measure.ManyWays ? "a million or more" : whole.shortestWays.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var parts = new List<string>
        {
            $"fewest {whole.fewest}",
            $"{whole.statesToFirstWin} states to the first win",
            $"{ways} shortest",
        };
        foreach (var (idea, f) in without) parts.Add($"without {idea}: {(f is { } n ? n.ToString(System.Globalization.CultureInfo.InvariantCulture) : "no win")}");
        return string.Join(", ", parts) + $"; score {score:0.00}";
    }
}

/// <summary>What the forge aims for.</summary>
public sealed record ForgeTarget(int minMoves = 30, int maxMoves = 60, int cap = 2_000_000, double depthWeight = 4);
