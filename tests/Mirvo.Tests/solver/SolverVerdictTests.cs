using Mirvo.Solver;

namespace Mirvo.Tests.Solver;

public class SolverVerdictTests : IDisposable
{
    private readonly SolverLevels levels = new();

    public void Dispose() => levels.Dispose();

    [Theory]
    [InlineData(3, "@..G", 3)]
    // One life to spend: die in the lava, come back, cross on the corpse.
    [InlineData(1, "@LG", 3)]
    // The spawn point must lie on its switch: thrown there, or dropped there on the way out of a throw.
    [InlineData(3, "@P.pG|.....", 5)]
    public void Winnable_levels_get_a_shortest_solution_that_wins_in_the_model(int lives, string rows, int moves)
    {
        var level = SolverLevel.Load(levels.Write(lives, rows.Split('|')));
        var result = new LevelSolver(level).Solve();
        Assert.Equal(Verdict.Winnable, result.verdict);
        Assert.Equal(moves, result.solution.Count);
        var model = new RuleModel(level);
        var state = RuleState.Start(level);
        foreach (var move in result.solution) Assert.True(model.Apply(state, move));
        Assert.Equal(Outcome.Won, state.outcome);
    }

    [Theory]
    [InlineData(3, "@#G")]
    [InlineData(3, "@ G")]
    // No life to spend in the lava.
    [InlineData(0, "@LG")]
    public void Levels_without_a_way_to_the_goal_are_unwinnable(int lives, string rows)
    {
        var result = new LevelSolver(SolverLevel.Load(levels.Write(lives, rows.Split('|')))).Solve();
        Assert.Equal(Verdict.Unwinnable, result.verdict);
    }

    [Fact]
    public void A_search_past_its_budget_is_undecided()
    {
        var map = levels.Write(3, "@.....", "......", "......", ".....G");
        Assert.Equal(Verdict.Undecided, new LevelSolver(SolverLevel.Load(map), budget: 20).Solve().verdict);
        Assert.Equal(Verdict.Winnable, new LevelSolver(SolverLevel.Load(map)).Solve().verdict);
    }

    [Fact]
    public void Move_notation_reads_back_what_it_writes()
    {
        foreach (var move in SolverMove.all) Assert.Equal(move, SolverMove.Parse(move.ToString()));
        Assert.False(SolverMove.TryParse("UR", out _));
        Assert.False(SolverMove.TryParse("tU4", out _));
    }
}
