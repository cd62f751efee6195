using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Tests.Solver;

public class SolverVerdictTests : IDisposable
{
    private readonly SolverLevels levels = new();
    private readonly LevelScenes scenes = new();

    public void Dispose()
    {
        scenes.Dispose();
        levels.Dispose();
    }

    private LevelLayout Load(int lives, string rows) => scenes.Load(levels.Write(lives, rows.Split('|')));

    [Theory]
    [InlineData(3, "@..G", 3)]
    // One life to spend: die in the lava, come back, cross on the corpse.
    [InlineData(1, "@LG", 3)]
    // The spawn point must lie on its switch: thrown there, or dropped there on the way out of a throw.
    [InlineData(3, "@P.pG|.....", 5)]
    public void Winnable_levels_get_a_shortest_solution_that_wins_by_the_rules(int lives, string rows, int moves)
    {
        var level = Load(lives, rows);
        var result = new LevelSearch(level).Solve();
        Assert.Equal(Verdict.Winnable, result.verdict);
        Assert.Equal(moves, result.solution.Count);
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var state = TurnState.Start(level);
        foreach (var move in result.solution) Assert.True(rules.Apply(ref state, move, events));
        Assert.Equal(Outcome.Won, state.outcome);
    }

    [Theory]
    [InlineData(3, "@#G")]
    [InlineData(3, "@ G")]
    // No life to spend in the lava.
    [InlineData(0, "@LG")]
    public void Levels_without_a_way_to_the_goal_are_unwinnable(int lives, string rows)
    {
        var result = new LevelSearch(Load(lives, rows)).Solve();
        Assert.Equal(Verdict.Unwinnable, result.verdict);
    }

    [Fact]
    public void A_search_past_its_budget_is_undecided()
    {
        var level = Load(3, "@.....|......|......|.....G");
        Assert.Equal(Verdict.Undecided, new LevelSearch(level, budget: 20).Solve().verdict);
        Assert.Equal(Verdict.Winnable, new LevelSearch(level).Solve().verdict);
    }

    [Fact]
    public void A_map_the_game_refuses_is_refused_with_the_game_s_reason()
    {
        var e = Assert.Throws<FormatException>(() => scenes.Load(levels.Write(3, "..G")));
        Assert.Contains("it has no StartPoint object", e.Message);
        Assert.Throws<FormatException>(() => scenes.Load(Path.Combine(Path.GetTempPath(), "no-such-level.tmx")));
    }

    [Fact]
    public void Move_notation_reads_back_what_it_writes()
    {
        foreach (var move in Move.All(Move.MaxThrowDistance)) Assert.Equal(move, Move.Parse(move.ToString()));
        Assert.False(Move.TryParse("UR", out _));
        Assert.False(Move.TryParse("tU0", out _));
        Assert.False(Move.TryParse("tU", out _));
    }
}
