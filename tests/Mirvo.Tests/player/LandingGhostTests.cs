using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Tests.Level;

namespace Mirvo.Tests.Player;

public class LandingGhostTests
{
    private static ThrowDistanceLineController Line(PortalLevel level) => level.world.FindObjectOfType<ThrowDistanceLineController>()!;

    private static void Aim(PortalLevel level, Direction dir, int length)
    {
        var d = level.player.throwDirections[(int)dir];
        level.gm.messageHub!.BroadcastImmediate(new Message(MessageType.SpawnPointThrowDirectionUpdated,
            new PlayerTakeAimData(level.player, d, new Vector3(d.x * 100f, d.y * 100f, 0f), length)));
    }

    private static Vector3 Centre(PortalLevel level, Cell c) => level.gm.CellWorldPosition(c) + new Vector3(0.5f, 0.5f, 0f);

    /// <summary>Rows top first, '|' between them; the character at the bottom left, thrown right.</summary>
    [Theory]
    [InlineData("....B...|........|@.A.....", 3, 5, 2)] // through A and out of B for the cell left
    [InlineData("....B#..|........|@.A.....", 3, 4, 2)] // out of B into a wall: cut short on B
    [InlineData("@.#...", 3, 1, 0)]                      // a wall ends the flight before it
    [InlineData("A.......|@..B....", 3, 0, 1)]           // rests on B without passing it: carried to A
    [InlineData("@..L", 3, 0, 0)]                        // lava takes no spawn point: back into the character
    public void The_ghost_stands_where_the_thrown_spawn_point_comes_to_rest(string map, int cells, int x, int y)
    {
        using var level = new PortalLevel(map.Split('|'));
        var line = Line(level);
        Aim(level, Direction.RIGHT, cells);

        var expected = new Cell(x, y);
        Assert.Equal(ThrowLanding.Lands, line.landing);
        Assert.Equal(expected, line.landingCell);
        Assert.True(line.ghost!.enabled);
        Assert.False(line.cross!.enabled);
        Assert.Equal(Centre(level, expected), line.ghost.transform.position);
        Assert.True(line.ghost.color.a < 1f, "the ghost is see-through");

        // And the real throw agrees.
        Assert.True(level.Throw(Direction.RIGHT, cells));
        level.host.FramesUntil(() => level.spawnPoint.state == SpawnPointState.Idle && level.Settled(), 300);
        Assert.Equal(expected, level.spawnPoint.tilePosition);
        // The ghost goes with the aim.
        Assert.False(line.ghost.enabled);
    }

    [Fact]
    public void A_refused_throw_shows_the_cross_at_the_aims_end_and_leaves_the_turn_record_alone()
    {
        using var level = new PortalLevel(".....", "@#...");
        var line = Line(level);
        var session = GameSession.Of(level.world).level;
        var before = (session.lastTurn, session.stateBeforeLastTurn);

        Aim(level, Direction.RIGHT, 3);

        Assert.Equal(ThrowLanding.Refused, line.landing);
        Assert.Equal(new Cell(3, 0), line.landingCell);
        Assert.True(line.cross!.enabled);
        Assert.False(line.ghost!.enabled);
        Assert.Equal(Centre(level, new Cell(3, 0)), line.cross.transform.position);
        Assert.Equal(before, (session.lastTurn, session.stateBeforeLastTurn));
        Assert.False(level.Throw(Direction.RIGHT, 3));

        // Aiming elsewhere takes the cross away.
        Aim(level, Direction.UP, 1);
        Assert.False(line.cross.enabled);
    }

    [Theory]
    [InlineData(Direction.RIGHT)]
    [InlineData(Direction.UP)]
    [InlineData(Direction.DOWNLEFT)]
    public void The_first_dot_sits_on_the_slimes_skin_in_the_aimed_direction(Direction dir)
    {
        using var level = new PortalLevel("...", ".@.", "...");
        var line = Line(level);
        Aim(level, dir, 1);
        var d = level.player.throwDirections[(int)dir];
        var first = line.the_renderer!.GetPosition(0);
        var at = new Vector2(first.X, first.Y);
        Assert.InRange(at.Length(), 0.35f, 0.45f);
        Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(at), Vector2.Normalize(new Vector2(d.x, d.y))), 4);
        Assert.Equal(new Vector3(d.x, d.y, 1f), line.the_renderer.GetPosition(1));
    }
}
