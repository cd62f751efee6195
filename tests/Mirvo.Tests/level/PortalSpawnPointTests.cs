using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Level;

public class PortalSpawnPointTests
{
    [Theory]
    // Thrown right from (0, 0); A is two cells away, B two rows up.
    [InlineData("....B...", 3, 5, false)]  // one cell left to fly beyond B
    [InlineData("....B...", 2, 4, false)]  // thrown onto A: no cells left, it stays on B
    [InlineData("....B#..", 3, 4, true)]   // the way on from B is walled: cut short on B
    public void A_thrown_spawn_point_flies_through_and_on_for_the_cells_it_has_left(string pairRow, int cells, int landingX, bool cutShort)
    {
        using var level = new PortalLevel(pairRow, "........", "@.A.....");
        var (a, b) = (level.Portal('A'), level.Portal('B'));

        // As the landing is told, before the portals hear of it.
        (bool, bool, Cell)? atLanding = null;
        level.gm.messageHub!._StartListening(MessageType.SpawnPointReachedTile, m => atLanding = (a.used, b.used, level.spawnPoint.ogOfFlightPosition), MethodPriority.PreFilter, false);

        Assert.True(level.Throw(Direction.RIGHT, cells));
        level.FramesUntil(MessageType.SpawnPointReachedTile);

        Assert.Equal((true, true, b.tilemapPosition), atLanding);

        var landing = new Cell(landingX, 2);
        Assert.Equal(landing, level.spawnPoint.tilePosition);
        Assert.Equal(level.gm.CellWorldPosition(landing), level.spawnPoint.transform.position);
        Assert.Equal(SpawnPointState.Idle, level.spawnPoint.state);
        Assert.Equal(cutShort, level.Count(MessageType.SpawnPointThrownAgainstWall) == 1);
        Assert.False(a.used || b.used);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);
    }

    [Fact]
    public void A_flight_through_that_ends_in_lava_returns_and_frees_the_pair()
    {
        using var level = new PortalLevel("....BL..", "........", "@.A.....");
        var (a, b) = (level.Portal('A'), level.Portal('B'));

        level.Throw(Direction.RIGHT, 3);
        level.FramesUntil(MessageType.SpawnPointFellInLavaAndIsReturning);
        Assert.True(a.used && b.used);
        level.FramesUntil(MessageType.SpawnPointReturned);

        Assert.False(a.used || b.used);
        Assert.Equal(level.player.playerPos, level.spawnPoint.tilePosition);
    }

    [Theory]
    // Either portal may hear the landing first; the blob must end on the other side either way.
    [InlineData("A...|@..B")]
    [InlineData("B...|@..A")]
    public void A_spawn_point_coming_to_rest_on_a_portal_it_did_not_pass_through_is_moved_to_the_target(string map)
    {
        using var level = new PortalLevel(map.Split('|'));
        var sp = level.spawnPoint;
        var b = level.CellOf('B');
        sp.tilePosition = level.CellOf('A');

        MessageHub.PushQueue(new Message(MessageType.SpawnPointReachedTile, sp));
        level.host.Frames(1);

        Assert.Equal(b, sp.tilePosition);
        Assert.Equal(level.gm.CellWorldPosition(b), sp.transform.position);
        Assert.False(level.Portal('A').used || level.Portal('B').used);
    }

    [Fact]
    public void A_spawn_point_flying_past_a_portal_on_a_neighbouring_cell_is_not_taken()
    {
        // A lies beside the first flight's way and diagonally beside the second's.
        using var level = new PortalLevel("......", "..A..B", "@.....");
        level.Throw(Direction.RIGHT, 3);
        level.FramesUntil(MessageType.SpawnPointReachedTile);
        Assert.Equal(new Cell(3, 0), level.spawnPoint.tilePosition);

        level.Throw(Direction.UPRIGHT, 2);
        level.FramesUntil(MessageType.SpawnPointReachedTile);
        Assert.Equal(new Cell(2, 2), level.spawnPoint.tilePosition);
        Assert.False(level.Portal('A').used);
    }
}
