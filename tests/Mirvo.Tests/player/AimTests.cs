using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Tests.Player.InputLevel;

namespace Mirvo.Tests.Player;

public class AimTests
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
    [InlineData(0f, 1f, 0f, Direction.RIGHT)]
    [InlineData(22.5f, 1f, 1f, Direction.RIGHT)]
    [InlineData(22.5f, 1f, -1f, Direction.RIGHT)]
    [InlineData(22.6f, 1f, 1f, Direction.UPRIGHT)]
    [InlineData(67.5f, 1f, 1f, Direction.UPRIGHT)]
    [InlineData(67.5f, 1f, -1f, Direction.DOWNRIGHT)]
    [InlineData(67.6f, 1f, 1f, Direction.UP)]
    [InlineData(112.5f, -1f, 1f, Direction.UP)]
    [InlineData(112.5f, -1f, -1f, Direction.DOWN)]
    [InlineData(112.6f, -1f, 1f, Direction.UPLEFT)]
    [InlineData(157.5f, -1f, 1f, Direction.UPLEFT)]
    [InlineData(157.5f, -1f, -1f, Direction.DOWNLEFT)]
    [InlineData(157.6f, -1f, 1f, Direction.LEFT)]
    [InlineData(180f, -1f, 0f, Direction.LEFT)]
    public void Each_sector_takes_the_angle_that_closes_it(float angle, float x, float y, Direction expected)
    {
        using var level = new InputLevel(Open);
        Assert.Equal(expected, level.player.GetDirByAngle(angle, new Vector2(x, y)));
        Assert.Equal(expected, level.player.throwDirection);
    }

    /// <summary>Gesture length in pixels: whether it can throw and how many cells it aims.</summary>
    [Theory]
    [InlineData(99f, false, 0)]
    [InlineData(100f, true, 1)]
    [InlineData(199f, true, 1)]
    [InlineData(200f, true, 2)]
    [InlineData(299f, true, 2)]
    [InlineData(300f, true, 3)]
    [InlineData(450f, true, 3)]
    public void The_second_finger_aims_one_cell_per_hundred_pixels_up_to_three(float pixels, bool canThrow, int cells)
    {
        using var level = new InputLevel(Open);
        level.TwoFingerAim(new Vector2(0f, pixels));
        var aim = Assert.IsType<PlayerTakeAimData>(Assert.Single(level.Heard(MessageType.SpawnPointThrowDirectionUpdated)).data);
        Assert.Equal(cells, aim.length);
        Assert.Equal(new Cell(0, 1, 0), aim.dir);
        Assert.Equal(new Vector3(0f, pixels, 0f), aim.actualDir);
        Assert.Same(level.player, aim.player);
        Assert.Equal(canThrow, level.player.canThrow);
    }

    [Fact]
    public void The_aim_follows_the_second_finger_relative_to_the_first()
    {
        using var level = new InputLevel(Open);
        var a = new Vector2(300f, 300f);
        var b = new Vector2(700f, 300f);
        level.Fingers(Finger(0, TouchPhase.Began, a), Finger(1, TouchPhase.Began, b));
        // Both fingers drift right by 150; the second also goes 250 down and left: a 250-pixel aim down-left.
        var drift = new Vector2(150f, 0f);
        level.Fingers(Finger(0, TouchPhase.Moved, a + drift), Finger(1, TouchPhase.Moved, b + drift + new Vector2(-177f, -177f)));
        var aim = (PlayerTakeAimData)level.Heard(MessageType.SpawnPointThrowDirectionUpdated)[^1].data!;
        Assert.Equal(new Cell(-1, -1, 0), aim.dir);
        Assert.Equal(2, aim.length);
        Assert.Equal(Direction.DOWNLEFT, level.player.throwDirection);
    }

    [Fact]
    public void Lifting_the_second_finger_throws_the_spawn_point_to_the_aimed_cell()
    {
        using var level = new InputLevel(Open);
        var gesture = new Vector2(212f, 212f);
        level.TwoFingerAim(gesture);
        level.Fingers(Finger(0, TouchPhase.Stationary, new Vector2(300f, 300f)), Finger(1, TouchPhase.Ended, new Vector2(700f, 300f) + gesture));
        level.Fingers(Finger(0, TouchPhase.Stationary, new Vector2(300f, 300f)));
        level.input.ClearTouches();
        Assert.Equal(PlayerController.PlayerStates.ThrowingSpawnPoint, level.player.state);
        Assert.Equal(Middle + new Cell(2, 2), level.gm.theSpawnPoint!.currentTargetedTilePosition);
        Assert.Empty(level.Heard(MessageType.SpawnPointThrowCancelled));
    }

    [Fact]
    public void A_throw_with_no_landing_cell_is_cancelled_at_once_with_the_player_and_a_short_one_through_the_queue_with_nothing()
    {
        using var level = new InputLevel("#.", "P.");
        var first = new Vector2(300f, 300f);
        var second = new Vector2(700f, 300f);
        // Up, into the wall above: nowhere to land.
        level.Fingers(Finger(0, TouchPhase.Began, first), Finger(1, TouchPhase.Began, second));
        level.Fingers(Finger(0, TouchPhase.Stationary, first), Finger(1, TouchPhase.Ended, second + new Vector2(0f, 150f)));
        // Then a gesture too short to throw.
        level.Fingers(Finger(0, TouchPhase.Stationary, first), Finger(1, TouchPhase.Began, second));
        level.Fingers(Finger(0, TouchPhase.Stationary, first), Finger(1, TouchPhase.Ended, second + new Vector2(0f, 60f)));
        level.input.ClearTouches();

        var cancels = level.Heard(MessageType.SpawnPointThrowCancelled);
        Assert.Equal(2, cancels.Count);
        Assert.Same(level.player, cancels[0].data);
        Assert.False(cancels[0].queued);
        Assert.Null(cancels[1].data);
        Assert.True(cancels[1].queued);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
    }

    [Fact]
    public void Both_fingers_lifting_together_throw_once_and_close_the_aim()
    {
        using var level = new InputLevel(Open);
        var gesture = new Vector2(300f, 0f);
        level.TwoFingerAim(gesture);
        level.Fingers(Finger(0, TouchPhase.Ended, new Vector2(300f, 300f)), Finger(1, TouchPhase.Ended, new Vector2(700f, 300f) + gesture));
        level.input.ClearTouches();
        Assert.Equal(Middle + new Cell(3, 0), level.gm.theSpawnPoint!.currentTargetedTilePosition);
        var cancel = Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.Null(cancel.data);
        Assert.True(cancel.queued);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_finger_the_system_cancels_cancels_the_aim(int cancelled)
    {
        using var level = new InputLevel(Open);
        var gesture = new Vector2(300f, 0f);
        level.TwoFingerAim(gesture);
        var a = Finger(0, cancelled == 0 ? TouchPhase.Canceled : TouchPhase.Stationary, new Vector2(300f, 300f));
        var b = Finger(1, cancelled == 1 ? TouchPhase.Canceled : TouchPhase.Stationary, new Vector2(700f, 300f) + gesture);
        level.Fingers(a, b);
        level.input.ClearTouches();
        var cancel = Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.True(cancel.queued);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
        Assert.Equal(SpawnPointState.Idle, level.gm.theSpawnPoint!.state);
    }

    [Fact]
    public void Fingers_lifted_while_the_game_is_paused_still_take_the_aim_away()
    {
        using var level = new InputLevel(Open);
        var gesture = new Vector2(300f, 0f);
        level.TwoFingerAim(gesture);
        level.gm.messageHub!.BroadcastImmediate(new Message(MessageType.GamePaused, null));
        level.Fingers(Finger(0, TouchPhase.Stationary, new Vector2(300f, 300f)), Finger(1, TouchPhase.Ended, new Vector2(700f, 300f) + gesture));
        level.input.ClearTouches();
        var cancel = Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.True(cancel.queued);
        Assert.Equal(SpawnPointState.Idle, level.gm.theSpawnPoint!.state);
    }

    [Theory]
    [InlineData("three fingers")]
    [InlineData("no throwing in this level")]
    public void Gestures_that_are_not_the_aim_do_nothing(string what)
    {
        using var level = new InputLevel(Open);
        var a = new Vector2(300f, 300f);
        var b = new Vector2(700f, 300f);
        var c = new Vector2(500f, 600f);
        var up = new Vector2(0f, 300f);
        if (what == "three fingers")
        {
            level.Fingers(Finger(0, TouchPhase.Began, a), Finger(1, TouchPhase.Began, b), Finger(2, TouchPhase.Began, c));
            level.Fingers(Finger(0, TouchPhase.Stationary, a), Finger(1, TouchPhase.Moved, b + up), Finger(2, TouchPhase.Stationary, c));
            level.Fingers(Finger(0, TouchPhase.Stationary, a), Finger(1, TouchPhase.Ended, b + up), Finger(2, TouchPhase.Ended, c));
        }
        else
        {
            level.player.hasThrowSpawnPointAbility = false;
            level.TwoFingerAim(up);
            level.Fingers(Finger(0, TouchPhase.Ended, a), Finger(1, TouchPhase.Ended, b + up));
        }
        level.input.ClearTouches();
        level.host.Frames(1);
        Assert.Empty(level.heard);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
        Assert.Equal(Middle, level.player.playerPos);
    }
}
