using Mirvo.Engine;
using Mirvo.Game.Rules;

namespace Mirvo.Tests.Solver;

/// <summary>
/// Rules the shipped levels hardly use, each on a tiny map: a scripted sequence that
/// must exercise the rule, then seeded random play, rules against game turn by turn.
/// </summary>
public class RuleFixtureTests : IDisposable
{
    private readonly SolverLevels levels = new();

    public void Dispose() => levels.Dispose();

    private static void Check(string map, string script)
    {
        ModelCheck.Replay(map, Move.ParseList(script));
        for (int seed = 0; seed < 8; seed++) ModelCheck.RandomPlay(map, seed, 25);
    }

    [Fact]
    public void A_corpse_bridges_one_crossing_and_a_second_needs_a_second_death()
    {
        var map = levels.Write(3, "@LL.G");
        // The first bridge burns away when the character steps on into the second lava
        // cell, so crossing takes three deaths; the way back then kills for good.
        var end = ModelCheck.Replay(map, Move.ParseList("R R R R R R R L"));
        Assert.Equal(Outcome.Lost, end.outcome);
        Check(map, "R R R R R R R R");
    }

    [Fact]
    public void An_enemy_eats_the_character_by_walking_onto_it_and_by_being_walked_into()
    {
        Check(levels.Write("@...<", "....."), "R R");
        Check(levels.Write(".....", "@.<.."), "R");
        Check(levels.Write("@....", "..^..", "....."), "R R D");
    }

    [Fact]
    public void Enemies_and_the_character_go_through_portals_and_meet_on_the_far_side()
    {
        var map = levels.Write("@.....", ">..1..", "....2.");
        Check(map, "R R R D");
        // The character steps into the portal and comes out where an enemy is about to be.
        Check(levels.Write("@1.", "...", "<2."), "R");
    }

    [Fact]
    public void A_switch_is_refused_while_an_enemy_stands_where_its_wall_would_rise()
    {
        Check(levels.Write(".a.G", "@A.<", "...."), "R U R R");
        // The enemy decides its step onto the lowered wall before the switch under the character
        // reacts, so the switch refuses and the enemy walks on: the turn's own order, whichever
        // of the two hears the step first.
        Check(levels.Write("..v", "@Bb", "..."), "R D");
    }

    [Fact]
    public void A_thrown_spawn_point_flies_through_a_portal_for_the_cells_it_has_left()
    {
        var map = levels.Write("@.1..", "..2..", "LLLLL");
        var end = ModelCheck.Replay(map, Move.ParseList("tR3"));
        Assert.Equal(new Cell(3, 1), end.spawnPoint);
        // Dying in the lava brings the character back beyond the portal.
        Check(map, "tR3 D D R");
        Check(levels.Write("@.3.G", "..4..", "..L.."), "tDR2 R R R");
    }

    [Fact]
    public void A_spawn_point_switch_holds_its_walls_down_while_the_spawn_point_lies_on_it()
    {
        var map = levels.Write("@.P.pG", "......");
        var end = ModelCheck.Replay(map, Move.ParseList("tR2"));
        Assert.False(end.WallRaised(0));
        Check(map, "tR2 R R R R R");
        // Thrown on from beside its switch, it takes the switch's hold away as it
        // comes back, and the wall rises on the cell it is about to land on: landing
        // there it dissolves and comes back under the character, never inside the wall.
        end = ModelCheck.Replay(map, Move.ParseList("tR2 R R R tR1"));
        Assert.True(end.WallRaised(0));
        Assert.Equal(new Cell(3, 1), end.spawnPoint);
        // Thrown off its switch onto the switch's own wall: the wall rises under it, it
        // dissolves and reforms under the character, on the switch, which stays up.
        map = levels.Write("@Pp.G");
        end = ModelCheck.Replay(map, Move.ParseList("tR1 R tR1"));
        Assert.Equal(new Cell(1, 0), end.spawnPoint);
        Assert.True(end.WallRaised(0));
        Assert.False(end.SwitchActive(0));
    }

    [Fact]
    public void A_wall_rising_under_the_spawn_point_or_its_corpse_vanishing_dissolves_it()
    {
        var map = levels.Write("@.bB.G", "L.....");
        Assert.Equal(new Cell(3, 1), ModelCheck.Replay(map, Move.ParseList("tR2 R R R")).spawnPoint);
        Check(map, "tR2 R R R D");
        map = levels.Write("@L..G", ".....");
        Assert.Equal(new Cell(2, 1), ModelCheck.Replay(map, Move.ParseList("R tR1 R R")).spawnPoint);
        Check(map, "R tR1 R R");
    }

    [Trait("Category", "Slow")]
    [Theory]
    [InlineData("@.L.A.G", ".v.a.1.", "LL.b.B.", "P.p..2.", "s..<...")]
    [InlineData("@. #..", "L#1.v.", ".  ..3", "2LL.4.", "s.A.aG", "..a.<.")]
    public void Every_rule_at_once_agrees_under_random_play(params string[] rows)
    {
        var map = levels.Write(2, rows);
        for (int seed = 0; seed < 40; seed++) ModelCheck.RandomPlay(map, seed, 40);
    }
}
