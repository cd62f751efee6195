using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>
/// What the solver finds of one level: its depth from a search of the whole space, and
/// for each idea the map says the level needs, whether it is still won as short without
/// it. Touches no world or file, so levels are measured side by side.
/// </summary>
public sealed class LevelMeasure
{
    public readonly LevelDepth depth;
    /// <summary>Why the level does not need what it says it needs; empty when it does (or says nothing).</summary>
    public readonly List<string> problems = new();
    public readonly TimeSpan took;

    public LevelMeasure(LevelLayout level, LevelDesign design, int budget)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        depth = new LevelSearch(level, budget).Measure();
        if (depth.solve.verdict == Verdict.Winnable)
        {
            int fewest = depth.solve.solution.Count;
            foreach (var idea in design.requires)
            {
                if (IdeaProblem(level, idea, fewest, budget) is { } problem) problems.Add(problem);
            }
        }
        took = watch.Elapsed;
    }

    /// <summary>Why the level, won in <paramref name="fewest"/> moves, does not need <paramref name="idea"/>; null when it does.</summary>
    public static string? IdeaProblem(LevelLayout level, Idea idea, int fewest, int budget = LevelSearch.DefaultBudget)
    {
        // Only as deep as the level's own fewest: one more move without it is enough.
        var without = new LevelSearch(level.Without(idea), budget).SolveWithin(fewest);
        string name = Ideas.NameOf(idea);
        return without.verdict switch
        {
            Verdict.Winnable => $"it does not need {name}: without it, it is won in {without.solution.Count} moves ({string.Join(' ', without.solution)}), with it in {fewest}",
            Verdict.Undecided => $"cannot tell whether it needs {name}: the search without it passed its budget of {budget} states",
            _ => null,
        };
    }
}
