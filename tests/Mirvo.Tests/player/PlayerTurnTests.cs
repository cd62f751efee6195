using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Player;

public class PlayerTurnTests
{
    private static readonly MessageType[] TurnMessages =
    {
        MessageType.PlayerMoved, MessageType.PlayerWalkedAgainstWall, MessageType.PlayerDiedByWalkingIntoLava,
        MessageType.SquishyMovingIntoEnemyStart, MessageType.PlayerTeleported, MessageType.PlayerRespawned,
        MessageType.PlayerLostAllLives, MessageType.LevelFailed,
    };

    [Fact]
    public void The_level_start_places_the_character_on_its_cell_and_announces_it()
    {
        using var f = new PlayerFixture(".@.", "...");
        Assert.Equal(new Cell(1, 1), f.player.playerPos);
        Assert.Equal(f.gm.CellWorldPosition(new Cell(1, 1)), f.player.transform.position);
        Assert.Equal(new[] { Alive }, f.Stack);
        Assert.NotNull(f.player.the_renderer);
        Assert.Empty(f.host.log.Lines(LogLevel.Error));
    }

    [Fact]
    public void An_ordinary_step_moves_the_cell_at_once_and_gives_the_enemies_their_turn()
    {
        using var f = new PlayerFixture("@.");
        f.player.Move(Direction.RIGHT);

        Assert.Equal(new Cell(1, 0), f.player.playerPos);
        var moved = Assert.Single(f.messages, m => m.type == MessageType.PlayerMoved);
        var data = Assert.IsType<PlayerMoveData>(moved.data);
        Assert.Same(f.player, data.player);
        Assert.Equal((new Cell(0, 0), new Cell(1, 0)), (data.ogPos, data.targetPos));
    }

    [Theory]
    [InlineData("@#", "a wall tile")]
    [InlineData("@ ", "no tile")]
    public void A_refused_step_passes_no_turn_and_queues_the_bump(string row, string why)
    {
        using var f = new PlayerFixture(row);
        f.player.Move(Direction.RIGHT);
        Assert.Empty(f.Types(TurnMessages));
        Assert.False(f.animation.moving, why);

        f.host.Frames(1);
        var bump = Assert.Single(f.messages, m => m.type == MessageType.PlayerWalkedAgainstWall);
        var data = (PlayerMoveData)bump.data!;
        Assert.Equal((new Cell(0, 0), new Cell(1, 0)), (data.ogPos, data.targetPos));
        Assert.Equal(new Cell(0, 0), f.player.playerPos);
        Assert.Equal(new[] { Alive }, f.Stack);
        Assert.DoesNotContain(MessageType.PlayerMoved, f.Types());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void With_n_lives_the_character_survives_n_lava_deaths_and_the_next_ends_the_level(int lives)
    {
        using var f = new PlayerFixture(lives, "L@");
        for (int death = 1; death <= lives; death++)
        {
            f.messages.Clear();
            f.player.Move(Direction.LEFT);
            // The death goes out before the step, so the corpse left behind is gone before anyone takes a turn.
            Assert.Equal(new[] { MessageType.PlayerDiedByWalkingIntoLava, MessageType.PlayerMoved }, f.Types(TurnMessages));
            Assert.Equal(lives - death, f.player.lives);
            Assert.Equal(new[] { Dead, PlayingMoveAnimation }, f.Stack);
            Assert.Contains(CorpseController.activeCorpses, c => c.tilePosition == new Cell(0, 0));

            f.host.Frames(10);
            Assert.Equal(new Cell(1, 0), f.player.playerPos);
            Assert.Equal(Alive, f.player.state);
            Assert.Contains(MessageType.PlayerRespawned, f.Types());

            // Over the bridge and back, which dissolves it: the lava is deadly again.
            f.StepAndSettle(Direction.LEFT);
            f.StepAndSettle(Direction.RIGHT);
            Assert.Empty(CorpseController.activeCorpses);
        }

        f.messages.Clear();
        f.player.Move(Direction.LEFT);
        f.host.Frames(12);
        Assert.Equal(new[] { MessageType.PlayerMoved, MessageType.PlayerLostAllLives, MessageType.LevelFailed }, f.Types(TurnMessages));
        Assert.Equal(lives, f.player.lives);
        Assert.Equal(new[] { Locked }, f.Stack);
        Assert.Empty(CorpseController.activeCorpses);
    }

    public static TheoryData<SpawnPointState?> SpawnPointsThatCannotTakeTheCharacterBack => new()
    {
        SpawnPointState.Flying,
        // Flying back after falling into lava: there is no cell to come back to either.
        SpawnPointState.Returning,
        SpawnPointState.Dissolving,
        SpawnPointState.Dissolved,
        null,
    };

    [Theory]
    [MemberData(nameof(SpawnPointsThatCannotTakeTheCharacterBack))]
    public void A_lava_death_without_a_resting_spawn_point_ends_the_level_whatever_the_lives(SpawnPointState? spawnPoint)
    {
        using var f = new PlayerFixture(3, "L@.");
        if (spawnPoint is { } s) f.spawnPoint.state = s;
        else Component.Destroy(f.spawnPoint.gameObject);

        f.player.Move(Direction.LEFT);
        f.host.Frames(1);

        Assert.Equal(new[] { MessageType.PlayerMoved, MessageType.PlayerLostAllLives, MessageType.LevelFailed }, f.Types(TurnMessages));
        Assert.Empty(CorpseController.activeCorpses);
        Assert.Equal(3, f.player.lives);
        Assert.Equal(Locked, f.player.stateStack.list[0]);
    }

    [Theory]
    [InlineData(SpawnPointState.Dissolved, 10)]
    [InlineData(SpawnPointState.Dissolving, 16)]
    public void A_spawn_point_that_goes_while_the_character_is_dead_ends_the_level(SpawnPointState during, int failFrame)
    {
        using var f = new PlayerFixture(3, "L@.");
        long f0 = f.frame;
        f.player.Move(Direction.LEFT);
        f.spawnPoint.state = during;
        f.host.Frames(15);
        // A dissolving one is waited for: it ends dissolved.
        f.spawnPoint.state = SpawnPointState.Dissolved;
        f.host.Frames(3);

        var failed = Assert.Single(f.messages, m => m.type == MessageType.LevelFailed);
        Assert.Equal(f0 + failFrame, failed.frame);
        Assert.DoesNotContain(MessageType.PlayerRespawned, f.Types());
    }

    [Fact]
    public void A_reset_locks_the_character_and_restores_its_lives_and_reinitialising_brings_it_back()
    {
        using var f = new PlayerFixture(2, "L@");
        f.player.Move(Direction.LEFT);
        f.host.Frames(12);
        Assert.Equal(1, f.player.lives);

        f.Queue(MessageType.ResetLevel, null);
        f.host.Frames(1);
        Assert.Equal(new[] { Locked }, f.Stack);
        Assert.Equal(2, f.player.lives);

        f.player.the_renderer!.enabled = false;
        f.Queue(MessageType.LevelReinitialized, null);
        f.host.Frames(1);
        Assert.Equal(new[] { Alive }, f.Stack);
        Assert.True(f.player.the_renderer.enabled);
    }

    [Fact]
    public void A_step_longer_than_the_respawn_delay_does_not_leave_its_overlay_behind()
    {
        using var f = new PlayerFixture("L@");
        f.animation.moveDuration = 0.4f;
        f.player.Move(Direction.LEFT);
        f.host.Frames(10);

        // Respawned mid-step: the cut-off step will never report its end.
        Assert.Contains(MessageType.PlayerRespawned, f.Types());
        Assert.Equal(new[] { Alive }, f.Stack);
        Assert.False(f.animation.moving);
        var spawn = f.gm.CellWorldPosition(new Cell(1, 0));
        f.host.Frames(15);
        Assert.Equal(spawn, f.player.transform.position);
        Assert.Equal(new[] { Alive }, f.Stack);

        // And the next step plays normally.
        f.StepAndSettle(Direction.LEFT);
        Assert.Equal(new Cell(0, 0), f.player.playerPos);
        Assert.Equal(Alive, f.player.state);
    }

    [Fact]
    public void Stepping_onto_an_enemy_starts_its_bite_passes_no_turn_and_its_end_fails_the_level()
    {
        using var f = new PlayerFixture("@E");
        var enemy = EnemyController.activeEnemies[0];
        f.player.Move(Direction.RIGHT);

        var start = Assert.Single(f.messages, m => m.type == MessageType.SquishyMovingIntoEnemyStart);
        Assert.Same(enemy.enemyAnimation, start.data);
        Assert.DoesNotContain(MessageType.PlayerMoved, f.Types());
        Assert.Equal(new Cell(1, 0), f.player.playerPos);
        Assert.Equal(new[] { Dead, PlayingMoveAnimation }, f.Stack);

        f.host.Frames(12);
        Assert.Equal(SpriteMaskInteraction.VisibleInsideMask, f.animation.spriteRenderer!.maskInteraction);
        Assert.Equal(0, f.Count(MessageType.LevelFailed));

        // The bite has closed.
        f.Broadcast(MessageType.SquishyMovingIntoEnemyFinish, null);
        f.host.Frames(1);
        Assert.Equal(new[] { MessageType.PlayerLostAllLives, MessageType.LevelFailed }, f.Types(MessageType.PlayerLostAllLives, MessageType.LevelFailed));
    }

    [Fact]
    public void Respawning_onto_an_enemy_is_eaten_at_once_and_fails_the_level_only_once()
    {
        using var f = new PlayerFixture("L@.");
        f.player.Move(Direction.LEFT);
        // An enemy put on the spawn point by hand after the turn was decided is no part of
        // that turn: with the decision forgotten, the game judges the respawn by itself.
        Mirvo.Game.Rules.LevelTurns.Forget(f.player.world);
        var enemy = f.AddEnemy(new Cell(1, 0));
        f.host.Frames(10);

        Assert.Equal(1, enemy.enemyAnimation!.bites);
        Assert.False(f.animation.spriteRenderer!.enabled);
        Assert.Equal(new[] { Locked }, f.Stack);

        // The bite that OnRespawned started ends later and reports like any bite.
        f.Broadcast(MessageType.SquishyMovingIntoEnemyFinish, null);
        f.host.Frames(2);
        Assert.Equal(1, f.Count(MessageType.PlayerLostAllLives));
        Assert.Equal(1, f.Count(MessageType.LevelFailed));
    }

    [Fact]
    public void An_enemy_ending_on_the_character_eats_it_only_once_its_own_step_is_over()
    {
        using var f = new PlayerFixture("@..");
        var enemy = f.AddEnemy(new Cell(2, 0));
        f.player.Move(Direction.RIGHT);
        f.Broadcast(MessageType.EnemyMoved, new EnemyMoveData(enemy, new Cell(2, 0), new Cell(1, 0)));
        f.host.Frames(1);
        Assert.Equal(0, f.Count(MessageType.LevelFailed));

        f.host.Frames(11);
        f.Broadcast(MessageType.EnemyTeleported, new EnemyMoveData(enemy, new Cell(2, 0), new Cell(0, 0)));
        f.host.Frames(1);
        Assert.Equal(0, f.Count(MessageType.LevelFailed));
        f.Broadcast(MessageType.EnemyMoved, new EnemyMoveData(enemy, new Cell(2, 0), new Cell(1, 0)));
        f.host.Frames(1);
        Assert.Equal(1, f.Count(MessageType.LevelFailed));
    }

    [Fact]
    public void Winning_during_the_step_onto_the_goal_locks_the_character_under_the_running_step()
    {
        using var f = new PlayerFixture("@T");
        f.player.Move(Direction.RIGHT);
        f.Queue(MessageType.LevelWon, null);
        f.host.Frames(1);
        Assert.Equal(new[] { Locked, PlayingMoveAnimation }, f.Stack);

        f.host.Frames(10);
        Assert.Equal(new[] { Locked }, f.Stack);
        Assert.Equal(new Cell(1, 0), f.player.playerPos);
    }

    [Fact]
    public void A_pause_during_a_step_is_kept_when_the_step_ends_under_it()
    {
        using var f = new PlayerFixture("@.");
        f.player.Move(Direction.RIGHT);
        f.Queue(MessageType.GamePaused, null);
        f.Queue(MessageType.GamePaused, null);
        f.host.Frames(1);
        Assert.Equal(new[] { Alive, PlayingMoveAnimation, Suspended }, f.Stack);

        f.host.Frames(10);
        Assert.Equal(new[] { Alive, Suspended }, f.Stack);
        f.Queue(MessageType.GameUnpaused, null);
        f.host.Frames(1);
        Assert.Equal(new[] { Alive }, f.Stack);
    }

    public static TheoryData<string, Cell, MessageType[]> Teleports => new()
    {
        { "floor", new Cell(2, 0), new[] { MessageType.PlayerTeleported } },
        // Lava and enemies work as for a step, but there is no step and no turn for the enemies.
        { "lava", new Cell(3, 0), new[] { MessageType.PlayerDiedByWalkingIntoLava, MessageType.PlayerTeleported } },
        { "an enemy", new Cell(4, 0), new[] { MessageType.SquishyMovingIntoEnemyStart } },
    };

    [Theory]
    [MemberData(nameof(Teleports))]
    public void A_teleport_lands_at_once_with_the_rules_of_a_step(string onto, Cell target, MessageType[] expected)
    {
        using var f = new PlayerFixture("@..LE");
        f.player.Teleport(target);

        Assert.Equal(expected, f.Types(TurnMessages));
        Assert.DoesNotContain(MessageType.PlayerMoveAnimationStateUpdated, f.Types());
        Assert.Equal(target, f.player.playerPos);
        Assert.Equal(f.gm.CellWorldPosition(target), f.player.transform.position);
        Assert.Equal(onto == "lava" ? 2 : 3, f.player.lives);
    }

    [Fact]
    public void A_step_onto_a_portal_shrinks_the_character_to_nothing_and_its_arrival_grows_it_back()
    {
        using var f = new PlayerFixture("@O.");
        var body = f.animation.root_bones!;
        f.StepAndSettle(Direction.RIGHT);
        Assert.Equal(0f, body.localScale.X, 3);

        f.player.Teleport(new Cell(2, 0));
        f.host.Frames(30);
        Assert.Equal(1f, body.localScale.X, 3);
    }
}
