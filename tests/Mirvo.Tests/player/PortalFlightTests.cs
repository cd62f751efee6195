using Mirvo.Engine;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.Player;

// The portals call UpdateFlight when the flying blob enters one; here the test does.
public class PortalFlightTests
{
    [Theory]
    [InlineData(".P..", 3, false)]
    [InlineData(".P#.", 1, true)]
    public void A_flight_through_a_portal_goes_on_from_its_pair_for_the_cells_it_has_left(string pairRow, int landingX, bool cutShort)
    {
        // Thrown three cells right; the portal is one cell away, its pair two rows up.
        using var level = new SpawnPointLevel(pairRow.Replace('P', '.'), "....", "@...");
        var sp = level.spawnPoint;
        level.Throw(Direction.RIGHT, 3);
        level.host.FramesUntil(() => sp.transform.position.X >= 1f, 20);

        sp.UpdateFlight(new Cell(1, 0), new Cell(1, 2));

        Assert.Equal(2, sp.currMaxFlyDistance);
        Assert.Equal(level.CellWorld(new Cell(1, 2)), sp.transform.position);
        Assert.Equal(new Cell(1, 2), sp.ogOfFlightPosition);
        level.FramesUntil(SpawnPointReachedTile);
        Assert.Equal(new Cell(landingX, 2), sp.tilePosition);
        Assert.Equal(cutShort, level.Count(SpawnPointThrownAgainstWall) == 1);
    }

    [Fact]
    public void Redirecting_a_blob_that_is_not_flying_is_refused()
    {
        using var level = new SpawnPointLevel("@..");
        var e = Assert.Throws<InvalidOperationException>(() => level.spawnPoint.UpdateFlight(new Cell(1, 0), new Cell(2, 0)));
        Assert.Equal("Tried to update flight while spawn point is not flying. Not a valid action", e.Message);
    }
}
