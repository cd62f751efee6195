using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.Player;

public class StartPointTests
{
    [Theory]
    [InlineData(2.0f, 1.0f, 2, 1)]
    [InlineData(2.999f, 1.999f, 2, 1)]
    [InlineData(2.5f, 1.001f, 2, 1)]
    [InlineData(-0.5f, 0.25f, -1, 0)]
    public void A_marker_anywhere_inside_a_cell_yields_that_cell_and_stays_where_it_was_put(float x, float y, int cx, int cy)
    {
        using var game = new TestGame();
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        game.Start("L1");
        var marker = game.world.Construct("marker", o => o.transform.position = new Vector3(x, y, 0f));
        var start = marker.AddComponent<StartPointObject>();
        Assert.Equal(new Cell(cx, cy), start.tilePosition);
        Assert.Equal(new Vector3(x, y, 0f), marker.transform.position);
    }
}
