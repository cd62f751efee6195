using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Tests.Solver;

public class DepthRuleTests
{
    private static LevelRow Row(string name, int states) =>
        new(name, new LevelDepth(new SearchResult(Verdict.Winnable, Array.Empty<Move>(), states), true, 1, true, 0), new LevelDesign(Array.Empty<Idea>(), false));

    [Theory]
    // States of each branch's levels, the last branch last: its median must be the largest.
    [InlineData(new[] { 100, 200, 300 }, new[] { 50, 5000, 6000 }, null)]
    [InlineData(new[] { 100, 4000, 9000 }, new[] { 50, 3000, 100000 }, "branch 1 has 4000")]
    [InlineData(new[] { 100, 4000, 9000 }, new[] { 50, 4000, 100000 }, "median of 4000")]
    public void The_last_branch_must_have_the_largest_median_of_reachable_states(int[] first, int[] last, string? problem)
    {
        var rows = first.Select((s, i) => Row($"1-0{i + 1}", s)).Concat(last.Select((s, i) => Row($"5-0{i + 1}", s))).ToList();

        var found = DepthRule.BranchProblem(rows);

        if (problem == null) Assert.Null(found);
        else Assert.Contains(problem, found);
    }
}
