using Mirvo.Engine;
using Mirvo.Game.Rules;
using Mirvo.Solver;
using Mirvo.Tests.Solver;
using static Mirvo.Game.Rules.TurnEventKind;

namespace Mirvo.Tests.Rules;

/// <summary>
/// The events of one turn, in order, on tiny maps opened by the game itself (symbols as in
/// <see cref="SolverLevels"/>). Each case lists the events that tell its story; the turn's
/// events are compared filtered to those kinds and to the enemies' steps and the outcome,
/// which every case must account for.
/// </summary>
public class TurnOrderTests : IDisposable
{
    private readonly SolverLevels levels = new();
    private readonly LevelScenes scenes = new();

    public void Dispose()
    {
        scenes.Dispose();
        levels.Dispose();
    }

    private (LevelLayout level, TurnState state, TurnEvents events) Play(string rows, string moves)
    {
        var level = scenes.Load(levels.Write(rows.Split('|')));
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var state = TurnState.Start(level);
        foreach (var move in Move.ParseList(moves)) Assert.True(rules.Apply(ref state, move, events), $"{move} refused");
        return (level, state, events);
    }

    public static TheoryData<string, string, string, TurnEventKind[]> Turns() => new()
    {
        // Dead in the lava, the character is back on its spawn point (0.2 s) before the enemy
        // arrives (0.3 s and its step later), and the enemy crosses on the new corpse.
        { "lava death, then respawn, then the enemy arrives", "s...|@L<.", "R",
            new[] { Stepped, DiedInLava, CorpseLaid, EnemyStepped, Respawned, EnemyArrived } },
        // The enemy has decided onto the respawn cell: the character comes back into its mouth.
        { "respawn onto an enemy's next cell", "s<..|@L..", "R", new[] { Stepped, DiedInLava, EnemyStepped, Respawned, Eaten, Lost } },
        { "an enemy's step ends on the character", "@.<", "R", new[] { Stepped, EnemyStepped, EnemyArrived, Eaten, Lost } },
        { "walked into an enemy: no enemy moves", "@<.", "R", new[] { Stepped, Eaten, Lost } },
        { "an enemy goes through a portal after its step", "@....|>1..2", "R", new[] { Stepped, EnemyStepped, EnemyArrived, EnemyTeleported } },
        { "the character goes through a portal before the enemy arrives", "@1.|...|<2.", "R",
            new[] { Stepped, EnemyStepped, Teleported, Eaten, Lost } },
        // Thrown three cells, the portal one cell short of the end: one cell on beyond its partner.
        { "a throw through a portal", "@.1..|..2..", "tR3",
            new[] { SpawnPointRecalled, SpawnPointFlew, SpawnPointHopped, SpawnPointFlew, SpawnPointLanded } },
        { "a throw into lava falls in and comes back", "@.L", "tR2", new[] { SpawnPointRecalled, SpawnPointFlew, SpawnPointFellIn } },
        // Lying on a lowered wall, it dissolves when its switch raises the wall, and forms again under the character.
        { "a wall rises under the spawn point", "@Bb.", "tR2 R",
            new[] { Stepped, WallRaised, SpawnPointDissolving, SwitchToggled, SpawnPointReformed } },
        // The enemies decide before the switches react: this enemy is on the wall's cell by then.
        { "a switch refused: an enemy has decided onto its wall", "..v|@Bb|...", "R", new[] { Stepped, EnemyStepped, SwitchRefused, EnemyArrived } },
        { "a switch refused: the character stands on its wall", "@b..|.B<.", "R", new[] { Stepped, EnemyStepped, EnemyArrived, SwitchRefused } },
        { "a step off a corpse onto the goal", "@LG", "R R R", new[] { Stepped, CorpseDissolved, Won } },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_turn_s_events_come_in_the_order_it_plays(string what, string rows, string moves, TurnEventKind[] expected)
    {
        var (_, _, events) = Play(rows, moves);
        var watched = expected.Concat(new[] { EnemyStepped, EnemyArrived, Eaten, Won, Lost }).ToHashSet();
        var seen = new List<TurnEventKind>();
        foreach (var e in events.all)
        {
            if (watched.Contains(e.kind)) seen.Add(e.kind);
        }
        Assert.True(expected.SequenceEqual(seen), $"{what}: expected {string.Join(' ', expected)}\n  got {string.Join(' ', seen)}\n  all:\n{events}");
    }

    [Fact]
    public void An_enemy_decided_onto_a_lowered_wall_keeps_the_switch_from_raising_it()
    {
        var (level, state, _) = Play("..v|@Bb|...", "R");
        Assert.Equal(new Cell(2, 1), state.Enemy(level, 0));
        Assert.False(state.SwitchActive(level, 0));
        Assert.False(state.WallRaised(level, 0));
    }

    [Fact]
    public void Standing_in_the_door_holds_it_down_while_the_spawn_point_is_thrown_elsewhere()
    {
        // Onto the switch, into its door, then the spawn point goes on past the door.
        var (level, state, events) = Play("P.@p..", "tL2 R tR2");
        var order = events.all.ToArray().Select(e => e.kind).Where(k => k is SpawnPointRecalled or SwitchRefused or SwitchToggled or SpawnPointLanded);
        // Leaving the switch and landing off it both ask it to raise the door the character stands in.
        Assert.Equal(new[] { SpawnPointRecalled, SwitchRefused, SpawnPointLanded, SwitchRefused }, order);
        Assert.False(state.WallRaised(level, 0));
        Assert.Equal(new Cell(5, 0), state.spawnPoint);

        // Steps leave it alone: the door stays down behind the character until the next throw.
        var rules = new TurnRules(level);
        Assert.True(rules.Apply(ref state, Move.Step(Mirvo.Game.Player.Direction.RIGHT), events));
        Assert.False(state.WallRaised(level, 0));
        Assert.True(rules.Apply(ref state, Move.Throw(Mirvo.Game.Player.Direction.RIGHT, 1), events));
        Assert.True(state.WallRaised(level, 0));
    }

    [Fact]
    public void A_refused_move_leaves_the_state_as_it_was_and_says_why_the_game_would()
    {
        var level = scenes.Load(levels.Write("@#.", "..."));
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var start = TurnState.Start(level);
        var state = start;
        Assert.False(rules.Apply(ref state, Move.Step(Mirvo.Game.Player.Direction.RIGHT), events));
        Assert.Equal(start, state);
        Assert.Equal(Bumped, Assert.Single(events.all.ToArray()).kind);
        // Up is off the map, and a throw right has only the wall in reach.
        Assert.False(rules.Apply(ref state, Move.Throw(Mirvo.Game.Player.Direction.UP, 2), events));
        Assert.Equal(SpawnPointThrowRefused, Assert.Single(events.all.ToArray()).kind);
        Assert.False(rules.Apply(ref state, Move.Throw(Mirvo.Game.Player.Direction.RIGHT, 1), events));
        Assert.Equal(start, state);
        // Once the level is over nothing more is taken.
        state.outcome = Outcome.Lost;
        var over = state;
        Assert.False(rules.Apply(ref state, Move.Step(Mirvo.Game.Player.Direction.DOWN), events));
        Assert.Equal(over, state);
        Assert.Equal(0, events.Count);
    }
}
