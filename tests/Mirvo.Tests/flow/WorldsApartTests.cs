using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Tests.Enemies;

namespace Mirvo.Tests.Flow;

/// <summary>Two worlds share nothing: not in one thread taking turns, not on two threads at once.</summary>
public class WorldsApartTests
{
    [Fact]
    public void Two_levels_played_in_turn_on_one_thread_keep_their_own_enemies_walls_and_manager()
    {
        using var a = new EnemyLevel("@..>.");
        using var b = new EnemyLevel("@.<.", "..>.");
        var aLevel = GameSession.Of(a.world).level;
        var bLevel = GameSession.Of(b.world).level;
        Assert.All(aLevel.activeEnemies, e => Assert.Same(a.world, e.world));
        Assert.All(bLevel.activeEnemies, e => Assert.Same(b.world, e.world));
        Assert.Equal((1, 2), (aLevel.activeEnemies.Count, bLevel.activeEnemies.Count));

        var bBefore = bLevel.activeEnemies.Select(e => e.currentTilePosition).ToList();
        // A call from outside any frame reaches the world it names only once that world is current.
        a.world.MakeCurrent();
        a.Turn(Direction.RIGHT);
        Assert.Equal(new Cell(4, 0), a.enemies.Single().currentTilePosition);
        Assert.Equal(bBefore, bLevel.activeEnemies.Select(e => e.currentTilePosition));

        b.host.Frames(1);
        Assert.Same(b.gm, GameManager.instance);
        Assert.Same(bLevel.activeEnemies, EnemyController.activeEnemies);
        a.host.Frames(1);
        Assert.Same(a.gm, GameManager.instance);
        Assert.False(EnemyController.AreEnemiesMoving);
    }

    [Fact]
    public void Two_games_on_two_threads_at_once_play_each_as_it_would_alone_and_hear_only_their_own_log()
    {
        string[] rows = { "@....", ".>...", "...<." };
        const string ownError = "an error only the first game's thread writes";

        (string play, List<string> errors) Play(Barrier? start, bool writeError)
        {
            using var level = new EnemyLevel(rows);
            start?.SignalAndWait();
            if (writeError) Log.Error(ownError);
            for (int turn = 0; turn < 12; turn++) level.Turn(turn % 4 < 2 ? Direction.RIGHT : Direction.LEFT);
            string play = string.Join(" ", level.messages.Select(m => $"{m.frame}:{m.type}"))
                + " | " + string.Join(" ", level.enemies.Select(e => e.currentTilePosition)) + " " + level.player.playerPos;
            return (play, level.host.log.Lines(LogLevel.Error).ToList());
        }

        var alone = Play(null, writeError: false);
        var barrier = new Barrier(2);
        (string play, List<string> errors)[] side = new (string, List<string>)[2];
        Exception?[] failed = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(i => new Thread(() =>
        {
            try { side[i] = Play(barrier, writeError: i == 0); }
            catch (Exception e) { failed[i] = e; barrier.RemoveParticipant(); }
        })).ToList();
        threads.ForEach(t => t.Start());
        threads.ForEach(t => t.Join());

        Assert.Equal(new Exception?[2], failed);
        Assert.Empty(alone.errors);
        Assert.Equal(alone.play, side[0].play);
        Assert.Equal(alone.play, side[1].play);
        Assert.Equal(new[] { ownError }, side[0].errors.Select(l => l.Trim()));
        Assert.Empty(side[1].errors);
    }

    [Fact]
    public void Off_the_game_thread_the_class_wide_names_find_no_world_and_say_so()
    {
        var host = new HeadlessHost();
        Assert.Same(host.world, World.current);
        Exception? lists = null;
        GameManager? manager = null;
        var other = new Thread(() =>
        {
            lists = Record.Exception(() => EnemyController.activeEnemies);
            manager = GameManager.instance;
        });
        other.Start();
        other.Join();

        Assert.Equal(GameSession.NoWorldError, Assert.IsType<InvalidOperationException>(lists).Message);
        Assert.Null(manager);
        // A host that ends takes its world off the thread, so a later test cannot reach it by accident.
        host.Dispose();
        Assert.Null(World.current);
    }
}
