using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>One level's figures for the table and the plot; a level that cannot be read has none.</summary>
public sealed record LevelRow(string name, LevelDepth? depth, LevelDesign design)
{
    public int? fewest => depth?.solve.verdict == Verdict.Winnable ? depth.solve.solution.Count : null;

    /// <summary>The branch of the level map, as its name starts ("3-05" is of branch 3).</summary>
    public string branch => name.Contains('-', StringComparison.Ordinal) ? name[..name.IndexOf('-', StringComparison.Ordinal)] : name;
}
