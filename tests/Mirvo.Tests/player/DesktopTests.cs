using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Player;

public class DesktopTests
{
    private static readonly string[] Open =
    {
        ".......",
        ".......",
        ".......",
        "...P...",
        ".......",
        ".......",
        ".......",
    };

    private static readonly Cell Middle = new(3, 3);

    [Theory]
    [InlineData(Key.Up, 0, 1)]
    [InlineData(Key.W, 0, 1)]
    [InlineData(Key.Down, 0, -1)]
    [InlineData(Key.S, 0, -1)]
    [InlineData(Key.Left, -1, 0)]
    [InlineData(Key.A, -1, 0)]
    [InlineData(Key.Right, 1, 0)]
    [InlineData(Key.D, 1, 0)]
    public void Arrows_and_WASD_step_once_per_press(Key key, int dx, int dy)
    {
        using var level = new InputLevel(Open);
        level.host.TapKey(key);
        level.UntilInputTaken();
        level.host.Frames(30);
        Assert.Equal(new[] { Middle + new Cell(dx, dy) }, level.Steps());
    }

    [Fact]
    public void A_held_key_steps_again_only_when_input_is_taken_again_and_not_sooner_than_the_repeat_delay()
    {
        using var level = new InputLevel("P.........E");
        var enemy = EnemyController.activeEnemies[0];
        level.input.SetKey(Key.Right, true);
        level.host.Frames(31);
        // The step animation is 10 frames; the repeat waits 0.3 s, 15 frames, from the step before.
        var frames = level.Heard(MessageType.PlayerMoved).ConvertAll(h => h.frame);
        Assert.Equal(3, frames.Count);
        Assert.Equal(15, frames[1] - frames[0]);
        Assert.Equal(15, frames[2] - frames[1]);

        // A long enemy turn holds the key back until it is over, and no longer.
        enemy.isMoving = true;
        level.host.Frames(40);
        Assert.Equal(3, level.Steps().Count);
        enemy.isMoving = false;
        level.host.Frames(1);
        Assert.Equal(4, level.Steps().Count);
        Assert.Equal(level.frame, level.Heard(MessageType.PlayerMoved)[^1].frame);

        // Let go during the step, the hold leaves nothing queued.
        level.Hold(Key.Right, false);
        level.host.Frames(40);
        Assert.Equal(4, level.Steps().Count);
        Assert.Equal(new Cell(4, 0), level.player.playerPos);
    }

    [Theory]
    [InlineData("right drag")]
    [InlineData("shift and left drag")]
    public void A_mouse_aim_reports_while_dragging_and_throws_on_release(string how)
    {
        using var level = new InputLevel(Open);
        int button = how == "right drag" ? DesktopControls.RightButton : DesktopControls.LeftButton;
        level.input.SetKey(Key.LeftShift, how != "right drag");
        var from = new Vector2(640f, 360f);
        level.MouseDown(button, from);
        level.MouseMove(from + new Vector2(0f, 250f));
        level.MouseMove(from + new Vector2(-250f, 0f));
        level.input.SetKey(Key.LeftShift, false);
        level.MouseUp(button, from + new Vector2(-250f, 0f));

        var aims = level.Heard(MessageType.SpawnPointThrowDirectionUpdated).ConvertAll(h => (PlayerTakeAimData)h.data!);
        Assert.Equal(new[] { (new Cell(0, 1, 0), 2), (new Cell(-1, 0, 0), 2) }, aims.ConvertAll(a => (a.dir, a.length)));
        Assert.Equal(new Vector3(-250f, 0f, 0f), aims[1].actualDir);
        Assert.Equal(PlayerController.PlayerStates.ThrowingSpawnPoint, level.player.state);
        Assert.Equal(Middle + new Cell(-2, 0), level.gm.theSpawnPoint!.currentTargetedTilePosition);
        Assert.Empty(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.Empty(level.Steps());
    }

    [Theory]
    [InlineData("released in the dead zone")]
    [InlineData("Escape")]
    [InlineData("the other button")]
    public void A_mouse_aim_is_cancelled_when(string how)
    {
        using var level = new InputLevel(Open);
        var from = new Vector2(640f, 360f);
        level.MouseDown(DesktopControls.RightButton, from);
        level.MouseMove(from + new Vector2(how == "released in the dead zone" ? 90f : 250f, 0f));
        if (how == "Escape") level.Hold(Key.Escape);
        if (how == "the other button") level.MouseDown(DesktopControls.LeftButton, from);
        level.MouseUp(DesktopControls.RightButton, from);
        level.input.SetKey(Key.Escape, false);
        level.MouseUp(DesktopControls.LeftButton, from);
        level.host.Frames(5);

        var cancel = Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.Null(cancel.data);
        Assert.True(cancel.queued);
        Assert.Equal(SpawnPointState.Idle, level.gm.theSpawnPoint!.state);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
        Assert.Empty(level.Steps());
        // Escape went to the aim, not to the level's way back to the menu.
        Assert.Equal(GameState.Running, level.gm.gameState);
    }

    [Theory]
    [InlineData("letting go of Space")]
    [InlineData("Enter")]
    public void The_keyboard_aims_in_eight_directions_at_a_chosen_distance_and_throws(string how)
    {
        using var level = new InputLevel(Open);
        level.Hold(Key.Space);
        level.Hold(Key.Right);
        level.Hold(Key.Up);
        level.Hold(Key.Up, false);
        level.Hold(Key.Right, false);
        for (int i = 0; i < 4; i++)
        {
            level.Hold(Key.Q);
            level.Hold(Key.Q, false);
        }
        level.Hold(Key.Digit3);
        level.Hold(Key.Digit3, false);
        if (how == "Enter") level.Hold(Key.Enter);
        else level.Hold(Key.Space, false);

        var aims = level.Heard(MessageType.SpawnPointThrowDirectionUpdated).ConvertAll(h => (PlayerTakeAimData)h.data!);
        var expected = new[]
        {
            (new Cell(1, 0, 0), 1), (new Cell(1, 1, 0), 1),
            (new Cell(-1, 1, 0), 1), (new Cell(-1, 1, 0), 2), (new Cell(-1, 1, 0), 3), (new Cell(-1, 1, 0), 1),
            (new Cell(-1, 1, 0), 3),
        };
        Assert.Equal(expected, aims.ConvertAll(a => (a.dir, a.length)));
        // The gesture a finger would have made: along the direction, 100 pixels a cell.
        Assert.Equal(300f, aims[^1].actualDir.Length(), 3);
        Assert.Equal(Middle + new Cell(-3, 3), level.gm.theSpawnPoint!.currentTargetedTilePosition);
        Assert.Equal(Direction.UPLEFT, level.player.throwDirection);
        Assert.Empty(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.Empty(level.Steps());
    }

    [Theory]
    [InlineData("Escape")]
    [InlineData("letting go before any direction")]
    public void A_keyboard_aim_is_cancelled_by(string how)
    {
        using var level = new InputLevel(Open);
        level.Hold(Key.Space);
        if (how == "Escape")
        {
            level.Hold(Key.Down);
            level.Hold(Key.Escape);
            level.Hold(Key.Escape, false);
        }
        level.Hold(Key.Space, false);
        level.host.Frames(40);

        var cancel = Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.Null(cancel.data);
        Assert.True(cancel.queued);
        Assert.Equal(SpawnPointState.Idle, level.gm.theSpawnPoint!.state);
        // The arrow that aimed, still held, does not step afterwards; the level stays.
        Assert.Empty(level.Steps());
        Assert.Equal(GameState.Running, level.gm.gameState);
    }

    [Fact]
    public void R_posts_one_reset_of_the_level()
    {
        using var level = new InputLevel(Open);
        level.host.TapKey(Key.R);
        level.host.TapKey(Key.R);
        var reset = Assert.Single(level.Heard(MessageType.ResetLevel));
        Assert.True(reset.queued);
        Assert.Single(level.host.log.Lines(LogLevel.Info), l => l.Contains("Reset"));
        // Until the level comes back the player is locked, so the second press waits for that.
        Assert.Equal(PlayerController.PlayerStates.Locked, level.player.state);
    }
}
