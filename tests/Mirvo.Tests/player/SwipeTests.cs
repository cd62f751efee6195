using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Player;

public class SwipeTests
{
    private static readonly string[] Open =
    {
        ".....",
        ".....",
        "..P..",
        ".....",
        ".....",
    };

    private static readonly Cell Middle = new(2, 2);

    /// <summary>A gesture as a multiple of the tap threshold plus pixels, and where it takes the character (null: a tap).</summary>
    public static TheoryData<string, float, float, float, float, int?, int?> Gestures => new()
    {
        { "exactly the threshold is a swipe", 1f, 0f, 0f, 0f, 3, 2 },
        { "just short of it is a tap", 0.999f, 0f, 0f, 0f, null, null },
        { "left", -1f, 0f, 0f, 0f, 1, 2 },
        { "straight down, exactly the threshold", 0f, -1f, 0f, 0f, 2, 1 },
        { "equal parts up and right steps up", 0f, 0f, 100f, 100f, 2, 3 },
        { "equal parts down and left steps down", 0f, 0f, -100f, -100f, 2, 1 },
        { "mostly left, a little up", 0f, 0f, -150f, 100f, 1, 2 },
        { "mostly up, a little right", 0f, 0f, 40f, 150f, 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_finger_steps_in_the_main_direction_of_its_swipe_and_a_short_one_is_a_tap(string what, float fx, float fy, float px, float py, int? x, int? y)
    {
        using var level = new InputLevel(Open);
        var d = Gesture(level, fx, fy, px, py);
        level.Swipe(Vector2.Zero, d);
        Expect(level, what, x, y);
    }

    [Theory]
    [MemberData(nameof(Gestures))]
    public void A_left_drag_of_the_mouse_is_the_same_swipe(string what, float fx, float fy, float px, float py, int? x, int? y)
    {
        using var level = new InputLevel(Open);
        var d = Gesture(level, fx, fy, px, py);
        level.Drag(DesktopControls.LeftButton, Vector2.Zero, d);
        Expect(level, what, x, y);
    }

    [Fact]
    public void The_tap_threshold_is_the_screen_height_plus_half_its_width_over_the_swipe_sensitivity()
    {
        using var level = new InputLevel(Open);
        // 1280 x 720 and the default sensitivity 22.
        Assert.Equal((720 + 640) / 22f, level.player.calculatedMinDistanceForWalk);
        Assert.Equal(22f, level.player.minTouchScreenFraction);
    }

    [Fact]
    public void A_gesture_that_began_during_the_enemies_turn_is_measured_from_where_it_began()
    {
        using var level = new InputLevel(new[] { "..P..E" });
        var enemy = Mirvo.Game.Enemies.EnemyController.activeEnemies[0];
        enemy.isMoving = true;
        var spot = new Vector2(900f, 500f);
        level.Fingers(InputLevel.Finger(0, TouchPhase.Began, spot));
        enemy.isMoving = false;
        level.Fingers(InputLevel.Finger(0, TouchPhase.Ended, spot));
        level.input.ClearTouches();
        // Measured from a start left over from before, this touch on one spot would be a long swipe.
        Assert.Empty(level.Steps());
        Assert.Equal(1, level.player.sequentialTaps);
    }

    private static Vector2 Gesture(InputLevel level, float fx, float fy, float px, float py)
    {
        float t = level.player.calculatedMinDistanceForWalk;
        return new Vector2(fx * t + px, fy * t + py);
    }

    private static void Expect(InputLevel level, string what, int? x, int? y)
    {
        if (x == null)
        {
            Assert.True(level.player.playerPos == Middle, what);
            Assert.Equal(1, level.player.sequentialTaps);
        }
        else
        {
            Assert.True(level.player.playerPos == new Cell(x.Value, y!.Value), $"{what}: at {level.player.playerPos}");
            Assert.Equal(0, level.player.sequentialTaps);
        }
    }
}
