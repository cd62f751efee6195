using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Solver;
using Mirvo.Tests.Solver;

namespace Mirvo.Tests.Rules;

/// <summary>What the map sets on the character reaches the rules, or the map is refused.</summary>
public class ThrowDistanceTests : IDisposable
{
    private readonly SolverLevels levels = new();
    private readonly LevelScenes scenes = new();

    public void Dispose()
    {
        scenes.Dispose();
        levels.Dispose();
    }

    private LevelLayout Load(string playerProperties, params string[] rows) => Load(3, playerProperties, rows);

    private LevelLayout Load(int lives, string playerProperties, params string[] rows) => scenes.Load(levels.WriteWithPlayer(lives, playerProperties, rows));

    [Fact]
    public void A_throw_farther_than_the_character_throws_is_refused()
    {
        var level = Load("""<property name="maxThrowDist" type="int" value="2"/>""", "@....");
        Assert.Equal(2, level.maxThrowDist);
        Assert.DoesNotContain(level.moves, m => m.distance > 2);
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var state = TurnState.Start(level);
        Assert.False(rules.Apply(ref state, Move.Throw(Direction.RIGHT, 3), events));
        Assert.True(rules.Apply(ref state, Move.Throw(Direction.RIGHT, 2), events));
        Assert.Equal(new Mirvo.Engine.Cell(2, 0), state.spawnPoint);
    }

    [Fact]
    public void Farther_throws_open_a_level_shorter_ones_cannot_win()
    {
        // One life: only a spawn point beyond the lava brings the character over it.
        var far = new LevelSearch(Load(1, """<property name="maxThrowDist" type="int" value="6"/>""", "@.LLLL..G")).Solve();
        Assert.Equal(Verdict.Winnable, far.verdict);
        Assert.Contains(far.solution, m => m.isThrow && m.distance > 3);
        Assert.Equal(Verdict.Unwinnable, new LevelSearch(Load(1, "", "@.LLLL..G")).Solve().verdict);
    }

    [Fact]
    public void A_character_without_the_throw_has_no_throw_to_try()
    {
        var level = Load("""<property name="hasThrowSpawnPointAbility" type="bool" value="false"/>""", "@...");
        Assert.DoesNotContain(level.moves, m => m.isThrow);
        var state = TurnState.Start(level);
        Assert.False(new TurnRules(level).Apply(ref state, Move.Throw(Direction.RIGHT, 1), new TurnEvents()));
    }

    [Theory]
    [InlineData(3, """<property name="maxThrowDist" type="int" value="0"/>""", "throws at most 0")]
    [InlineData(3, """<property name="maxThrowDist" type="int" value="12"/>""", "throws at most 12")]
    // Respawning after the enemies have moved would change who meets whom.
    [InlineData(3, """<property name="respawnTime" type="float" value="0.5"/>""", "respawns after 0.5")]
    [InlineData(300, "", "300 lives")]
    public void Fields_the_rules_do_not_play_refuse_the_level(int lives, string property, string reason)
    {
        var e = Assert.Throws<FormatException>(() => Load(lives, property, "@..G"));
        Assert.Contains(reason, e.Message);
    }
}
