using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;
using PlayerStates = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Player;

public class ThrowTests
{
    public static TheoryData<string, string[], Direction, int, Cell?, bool> Landings => new()
    {
        // why, level, direction, cells asked, landing cell (none: refused), cut short?
        { "a wall next to the character", new[] { "@#.." }, Direction.RIGHT, 3, null, false },
        { "no distance asked for", new[] { "@..." }, Direction.RIGHT, 0, null, false },
        { "open floor", new[] { "@..." }, Direction.RIGHT, 3, new Cell(3, 0), false },
        { "a wall two cells away, three thrown", new[] { "@.#." }, Direction.RIGHT, 3, new Cell(1, 0), true },
        { "a wall two cells away, one thrown", new[] { "@.#." }, Direction.RIGHT, 1, new Cell(1, 0), false },
        { "up and to the left", new[] { "....", "....", "....", "...@" }, Direction.UPLEFT, 3, new Cell(0, 3), false },
        { "down", new[] { "@", ".", "." }, Direction.DOWN, 2, new Cell(0, 0), false },
        { "two walls touching at the corner", new[] { "...", "#..", "@#." }, Direction.UPRIGHT, 2, null, false },
        { "one wall at the corner", new[] { "...", "...", "@#." }, Direction.UPRIGHT, 2, new Cell(2, 2), false },
        { "a tight corner farther out", new[] { "..#.", "...#", "....", "@..." }, Direction.UPRIGHT, 3, new Cell(2, 2), true },
        { "over a gap to the last tile", new[] { "@  ." }, Direction.RIGHT, 3, new Cell(3, 0), false },
        { "over a gap, nothing at the end", new[] { "@ . " }, Direction.RIGHT, 3, new Cell(2, 0), true },
        { "a gap, then a wall", new[] { "@ #." }, Direction.RIGHT, 3, null, false },
        { "nothing but gaps", new[] { "@   ." }, Direction.RIGHT, 3, null, false },
        { "onto a corpse in lava", new[] { "@.C" }, Direction.RIGHT, 2, new Cell(2, 0), false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void A_throw_lands_on_the_farthest_cell_it_can_reach_or_is_refused(string why, string[] rows, Direction dir, int cells, Cell? landing, bool cutShort)
    {
        using var level = new SpawnPointLevel(rows);
        var sp = level.spawnPoint;
        var home = level.player.playerPos;
        level.player.canThrow = true;

        bool thrown = level.Throw(dir, cells);

        Assert.False(level.player.canThrow);
        if (landing == null)
        {
            Assert.False(thrown, why);
            Assert.Equal(PlayerStates.Alive, level.player.state);
            level.host.Frames(20);
            Assert.Empty(level.messages);
            Assert.Equal((SpawnPointState.Idle, home), (sp.state, sp.tilePosition));
            return;
        }
        Assert.True(thrown, why);
        Assert.Equal(PlayerStates.ThrowingSpawnPoint, level.player.state);
        level.FramesUntil(SpawnPointReachedTile);
        var expected = cutShort
            ? new[] { SpawnPointReturned, SpawnPointThrown, SpawnPointThrownAgainstWall, SpawnPointReachedTile }
            : new[] { SpawnPointReturned, SpawnPointThrown, SpawnPointReachedTile };
        Assert.Equal(expected, level.Types());
        Assert.Equal(landing.Value, sp.tilePosition);
        Assert.Equal(level.CellWorld(landing.Value), sp.transform.position);
        Assert.Equal(SpawnPointState.Idle, sp.state);
        Assert.Equal(PlayerStates.Alive, level.player.state);
    }

    [Fact]
    public void A_three_cell_throw_lands_sixteen_frames_later_drawn_above_the_level_and_growing_into_its_cell()
    {
        using var level = new SpawnPointLevel("@...");
        var sp = level.spawnPoint;
        int restingOrder = sp.the_renderer!.sortingOrder;
        level.Throw(Direction.RIGHT, 3);
        long thrownIn = level.frame;

        var scales = new List<float>();
        while (sp.state == SpawnPointState.Flying)
        {
            Assert.Equal(SpawnPointController.flightSortingOrder, sp.the_renderer.sortingOrder);
            scales.Add(sp.transform.localScale.X);
            level.host.Frames(1);
        }

        // 9 units a second is 0.18 a frame: 16 steps bring the blob within 0.2 of the cell.
        Assert.Equal(16, level.frame - thrownIn);
        Assert.Equal(thrownIn + 16, level.messages.Single(m => m.type == SpawnPointReachedTile).frame);
        Assert.Equal(scales.Order(), scales);
        Assert.InRange(scales[0], 0f, 0.1f);
        Assert.Equal(Vector3.One, sp.transform.localScale);
        Assert.Equal(restingOrder, sp.the_renderer.sortingOrder);
        Assert.Equal(1f, sp.the_animator!.speed);
    }

    [Fact]
    public void At_ten_frames_a_second_the_blob_still_comes_to_rest_on_its_cell()
    {
        using var level = new SpawnPointLevel("@...");
        level.host.frameTime = 0.1f;
        level.host.Frames(1);
        level.Throw(Direction.RIGHT, 3);

        // 0.9 units a frame would carry it past the cell and back for ever.
        Assert.Equal(4, level.FramesUntil(SpawnPointReachedTile, 20));
        Assert.Equal(new Cell(3, 0), level.spawnPoint.tilePosition);
    }

    [Fact]
    public void A_blob_lying_away_from_the_character_first_flies_back_into_it_and_launches_from_there()
    {
        using var level = new SpawnPointLevel("....", "@..s");
        var sp = level.spawnPoint;
        Assert.Equal(new Cell(3, 0), sp.tilePosition);
        level.Throw(Direction.UP, 1);
        Assert.Equal(SpawnPointState.Returning, sp.state);

        // 5 % of the remaining way a frame: 3 · 0.95^53 < 0.2 < 3 · 0.95^52.
        Assert.Equal(53, level.FramesUntil(SpawnPointReturned));
        level.FramesUntil(SpawnPointReachedTile);

        Assert.Equal(new[] { SpawnPointReturned, SpawnPointThrown, SpawnPointReachedTile }, level.Types());
        var launch = (SpawnPointThrowData)level.messages.Single(m => m.type == SpawnPointThrown).data!;
        Assert.Same(sp, launch.spawnPoint);
        Assert.Equal(new Cell(0, 0), launch.previousSpawnPointPosition);
        Assert.Equal(new Cell(0, 1), sp.tilePosition);
    }

    [Theory]
    [InlineData("@..L")]
    [InlineData("@..T")]
    public void A_blob_thrown_where_it_cannot_rest_falls_in_and_returns_into_the_character(string row)
    {
        using var level = new SpawnPointLevel(row);
        var sp = level.spawnPoint;
        level.Throw(Direction.RIGHT, 3);

        Assert.Equal(16, level.FramesUntil(SpawnPointFellInLavaAndIsReturning));
        Assert.Equal(SpawnPointState.Returning, sp.state);
        Assert.Equal(PlayerStates.AbsorbingSpawnPoint, level.player.state);
        Assert.Equal(53, level.FramesUntil(SpawnPointReturned));

        Assert.Equal(new[] { SpawnPointReturned, SpawnPointThrown, SpawnPointFellInLavaAndIsReturning, SpawnPointReturned }, level.Types());
        Assert.Equal((SpawnPointState.Idle, new Cell(0, 0)), (sp.state, sp.tilePosition));
        Assert.Equal(level.CellWorld(new Cell(0, 0)), sp.transform.position);
        Assert.Equal(PlayerStates.Alive, level.player.state);
    }

    [Fact]
    public void Without_a_spawn_point_the_throw_makes_one_at_the_character()
    {
        using var level = new SpawnPointLevel("....", "@...");
        var first = level.spawnPoint;
        Mirvo.Engine.Component.Destroy(first.gameObject);
        level.host.Frames(1);
        level.gm.theSpawnPoint = null;

        Assert.True(level.Throw(Direction.RIGHT, 2));
        level.FramesUntil(SpawnPointReachedTile);

        var made = level.gm.theSpawnPoint!;
        Assert.NotSame(first, made);
        Assert.Equal(new Cell(2, 0), made.tilePosition);
        var launch = (SpawnPointThrowData)level.messages.Single(m => m.type == SpawnPointThrown).data!;
        Assert.Equal(new Cell(0, 0), launch.previousSpawnPointPosition);
    }

    [Fact]
    public void A_destroyed_spawn_point_no_longer_hears_the_level()
    {
        using var level = new SpawnPointLevel("@..");
        var sp = level.spawnPoint;
        sp.state = SpawnPointState.Dissolved;
        Mirvo.Engine.Component.Destroy(sp.gameObject);

        level.Post(LevelReinitialized, null);
        level.Post(CorpseVanished, sp.tilePosition);
        level.host.Frames(1);

        Assert.Equal(SpawnPointState.Dissolved, sp.state);
        Assert.Empty(level.host.log.Lines(LogLevel.Error));
    }
}
