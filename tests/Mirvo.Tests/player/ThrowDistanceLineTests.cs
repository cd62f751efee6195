using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Player;

public class ThrowDistanceLineTests
{
    private const char F = 'f', S = 's', B = 'b';

    private static readonly string[] Open =
    {
        ".......",
        ".......",
        ".......",
        "...@...",
        ".......",
        ".......",
        ".......",
    };

    private static ThrowDistanceLineController Line(PlayerFixture level) => level.world.FindObjectOfType<ThrowDistanceLineController>()!;

    private static void Aim(PlayerFixture level, Direction dir, int length, Vector3? gesture = null)
    {
        var d = level.player.throwDirections[(int)dir];
        level.Broadcast(MessageType.SpawnPointThrowDirectionUpdated,
            new PlayerTakeAimData(level.player, d, gesture ?? new Vector3(d.x * 100f * length, d.y * 100f * length, 0f), length));
    }

    private static string Colours(ThrowDistanceLineController line)
    {
        var r = line.the_renderer!;
        var chars = new char[r.positionCount];
        for (int i = 0; i < chars.Length; i++)
        {
            var c = r.PointColor(i);
            chars[i] = c == ThrowDistanceLineController.freeColor ? F : c == ThrowDistanceLineController.squeezedColor ? S : c == ThrowDistanceLineController.blockedColor ? B : '?';
        }
        return new string(chars);
    }

    [Theory]
    [InlineData(Direction.UP, 0, 1)]
    [InlineData(Direction.DOWN, 0, -1)]
    [InlineData(Direction.LEFT, -1, 0)]
    [InlineData(Direction.RIGHT, 1, 0)]
    [InlineData(Direction.UPLEFT, -1, 1)]
    [InlineData(Direction.UPRIGHT, 1, 1)]
    [InlineData(Direction.DOWNLEFT, -1, -1)]
    [InlineData(Direction.DOWNRIGHT, 1, -1)]
    public void The_line_has_a_point_per_cell_outward_from_the_character(Direction dir, int dx, int dy)
    {
        using var level = new PlayerFixture(Open);
        var line = Line(level);
        Aim(level, dir, 3);
        var r = line.the_renderer!;
        Assert.Equal(4, r.positionCount);
        Assert.Equal(4, r.colorKeyCount);
        // The first dot is on the slime's edge; the others one per cell.
        Assert.Equal(new Vector3(ThrowDistanceLineController.EdgeOffset(new Cell(dx, dy)), 1f), r.GetPosition(0));
        for (int e = 0; e <= 3; e++)
        {
            if (e > 0) Assert.Equal(new Vector3(dx * e, dy * e, 1f), r.GetPosition(e));
            Assert.Equal(e / 3f, r.GetColorKeyTime(e), 5);
        }
        Assert.Equal("ffff", Colours(line));
        // It hangs from the middle of the character's cell.
        var corner = level.gm.CellWorldPosition(level.player.playerPos);
        Assert.Equal(corner + new Vector3(0.5f, 0.5f, 0f), line.transform.position);
    }

    /// <summary>Rows top first, the character at the bottom left; a space is a cell without a tile.</summary>
    [Theory]
    [InlineData(Direction.RIGHT, 3, "ffbb", "@.#..")]
    [InlineData(Direction.RIGHT, 3, "fbbb", "@#...")]
    [InlineData(Direction.RIGHT, 3, "ffff", "@LT.")]
    [InlineData(Direction.RIGHT, 3, "ffbb", "@. ..")]
    [InlineData(Direction.RIGHT, 3, "fffb", "@..")]
    [InlineData(Direction.UPRIGHT, 3, "fsbb", "....", "....", "#...", "@#..")]
    [InlineData(Direction.UPRIGHT, 3, "ffff", "....", "....", "#...", "@...")]
    [InlineData(Direction.UPRIGHT, 3, "ffff", "....", "....", "....", "@#..")]
    [InlineData(Direction.UPRIGHT, 3, "ffbb", "....", "..#.", "....", "@...")]
    [InlineData(Direction.UPRIGHT, 3, "fffb", "...", "...", "@..")]
    public void Each_cell_is_coloured_by_whether_the_flight_can_pass(Direction dir, int length, string expected, params string[] rows)
    {
        using var level = new PlayerFixture(rows);
        var line = Line(level);
        Aim(level, dir, length);
        Assert.Equal(expected, Colours(line));
    }

    [Fact]
    public void A_raised_wall_blocks_the_line_like_a_wall_tile()
    {
        using var level = new PlayerFixture("@...");
        WallObject.raisedWalls.Add(new Cell(2, 0));
        try
        {
            Aim(level, Direction.RIGHT, 3);
            Assert.Equal("ffbb", Colours(Line(level)));
        }
        finally
        {
            WallObject.raisedWalls.Remove(new Cell(2, 0));
        }
    }

    [Fact]
    public void A_gesture_shorter_than_a_cell_shows_a_single_point_and_a_feedback_line_of_no_length()
    {
        using var level = new PlayerFixture(Open);
        var line = Line(level);
        Aim(level, Direction.UP, 0, new Vector3(0f, 40f, 0f));
        var r = line.the_renderer!;
        Assert.Equal(1, r.positionCount);
        Assert.Equal(new Vector3(ThrowDistanceLineController.EdgeOffset(new Cell(0, 1)), 1f), r.GetPosition(0));
        Assert.Equal(0f, r.GetColorKeyTime(0));
        Assert.Equal("f", Colours(line));
        Assert.Equal(line.feedback_renderer!.start, line.feedback_renderer.end);
    }

    [Theory]
    [InlineData(300f, 100f, 2)]
    [InlineData(-50f, -400f, 3)]
    [InlineData(0f, 0f, 1)]
    public void The_feedback_line_follows_the_raw_gesture_for_as_many_cells_as_aimed(float x, float y, int length)
    {
        using var level = new PlayerFixture(Open);
        var line = Line(level);
        Aim(level, Direction.RIGHT, length, new Vector3(x, y, 0f));
        var f = line.feedback_renderer!;
        Assert.Equal(new Vector2(line.transform.position.X, line.transform.position.Y), f.start);
        var expected = x == 0f && y == 0f ? Vector2.Zero : Vector2.Normalize(new Vector2(x, y)) * length;
        var got = f.end - f.start;
        Assert.Equal(expected.X, got.X, 4);
        Assert.Equal(expected.Y, got.Y, 4);
    }

    [Fact]
    public void The_lines_are_hidden_until_aimed_and_hidden_again_when_the_aim_is_cancelled()
    {
        using var level = new PlayerFixture(Open);
        var line = Line(level);
        Assert.False(line.isVisible);
        Assert.False(line.the_renderer!.enabled);
        Assert.False(line.feedback_renderer!.enabled);

        // Hold Space, point right: the line shows; Escape calls the throw off.
        level.host.input.SetKey(Key.Space, true);
        level.host.Frames(1);
        level.host.TapKey(Key.Right);
        Assert.True(line.isVisible);
        Assert.True(line.the_renderer.enabled);
        Assert.True(line.feedback_renderer.enabled);
        Assert.Equal(2, line.the_renderer.positionCount);
        Assert.Equal(new Vector3(1f, 0f, 1f), line.the_renderer.GetPosition(1));

        level.host.TapKey(Key.Escape);
        level.host.input.SetKey(Key.Space, false);
        level.host.Frames(1);
        Assert.Contains(MessageType.SpawnPointThrowCancelled, level.Types());
        Assert.False(line.isVisible);
        Assert.False(line.the_renderer.enabled);
        Assert.False(line.feedback_renderer.enabled);
    }

    [Fact]
    public void A_right_drag_shows_the_aim_and_a_release_in_the_dead_zone_hides_it()
    {
        using var level = new PlayerFixture(Open);
        var line = Line(level);
        var input = level.host.input;
        var from = new Vector2(level.world.screen.width / 2f, level.world.screen.height / 2f);
        input.mousePosition = from;
        input.SetMouseButton(DesktopControls.RightButton, true);
        level.host.Frames(1);
        // Two and a half cells as drawn: a throw of two.
        input.mousePosition = from + new Vector2(0f, -2.5f * level.player.PixelsPerCell());
        level.host.Frames(1);
        Assert.True(line.isVisible);
        Assert.Equal(3, line.the_renderer!.positionCount);
        Assert.Equal(new Vector3(0f, -2f, 1f), line.the_renderer.GetPosition(2));

        input.mousePosition = from + new Vector2(0f, -30f);
        level.host.Frames(1);
        input.SetMouseButton(DesktopControls.RightButton, false);
        level.host.Frames(1);
        Assert.False(line.isVisible);
        Assert.False(line.the_renderer.enabled);
    }

    [Fact]
    public void A_throw_hides_the_lines_when_the_spawn_point_leaves_the_character_not_before()
    {
        // The spawn point lies away from the character, so it first flies back into it.
        using var level = new PlayerFixture(
            "S......",
            "...@...");
        var line = Line(level);
        level.host.input.SetKey(Key.Space, true);
        level.host.Frames(1);
        level.host.TapKey(Key.Right);
        level.host.input.SetKey(Key.Space, false);
        level.host.Frames(1);
        Assert.Equal(SpawnPointState.Returning, level.spawnPoint.state);
        Assert.True(line.isVisible);

        level.host.FramesUntil(() => level.Count(MessageType.SpawnPointThrown) > 0, 400);
        Assert.False(line.isVisible);
        Assert.False(line.the_renderer!.enabled);
        Assert.False(line.feedback_renderer!.enabled);
    }

    [Fact]
    public void The_line_reacts_after_the_handlers_of_higher_priority_and_before_those_below()
    {
        using var level = new PlayerFixture(Open);
        var line = Line(level);
        var hub = level.gm.messageHub!;
        var seen = new List<(string when, bool visible)>();
        void Probe(MessageType type, int priority, string when) =>
            hub._StartListening(type, _ => seen.Add((when, line.isVisible)), (MethodPriority)priority, false);
        Probe(MessageType.SpawnPointThrowDirectionUpdated, (int)MethodPriority.UpdateUI + 1, "aim, above");
        Probe(MessageType.SpawnPointThrowDirectionUpdated, (int)MethodPriority.UpdateUI - 1, "aim, below");
        Probe(MessageType.SpawnPointThrowCancelled, (int)MethodPriority.AfterUI + 1, "cancel, above");
        Probe(MessageType.SpawnPointThrowCancelled, (int)MethodPriority.AfterUI - 1, "cancel, below");
        Probe(MessageType.SpawnPointThrown, (int)MethodPriority.AfterUI + 1, "thrown, above");
        Probe(MessageType.SpawnPointThrown, (int)MethodPriority.AfterUI - 1, "thrown, below");
        level.host.Frames(1);

        Aim(level, Direction.UP, 1);
        level.Broadcast(MessageType.SpawnPointThrowCancelled, level.player);
        Aim(level, Direction.UP, 1);
        level.Broadcast(MessageType.SpawnPointThrown, null);

        Assert.Equal(new[]
        {
            ("aim, above", false), ("aim, below", true),
            ("cancel, above", true), ("cancel, below", false),
            ("aim, above", false), ("aim, below", true),
            ("thrown, above", true), ("thrown, below", false),
        }, seen);
    }
}
