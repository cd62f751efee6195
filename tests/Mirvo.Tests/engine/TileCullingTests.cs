using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>
/// The tile grid submits the cells the camera sees and no others: every tile that
/// touches the view is drawn, and a big level costs what its view holds.
/// </summary>
public class TileCullingTests
{
    private sealed class KeepingBackend : IRenderBackend
    {
        public readonly List<Vector2> tileCentres = new();
        public bool wantsDrawing => true;

        public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen)
        {
            tileCentres.Clear();
            for (int i = 0; i < list.count; i++) tileCentres.Add(list[i].position);
        }
    }

    private static (HeadlessHost host, KeepingBackend drawn, Camera cam, Tilemap map) Grid(int width, int height, Vector3 origin, bool sparse = false)
    {
        var host = new HeadlessHost();
        var drawn = new KeepingBackend();
        host.world.renderer = drawn;
        host.world.screen.width = 160;
        host.world.screen.height = 90;
        var map = host.world.CreateObject("grid").AddComponent<Tilemap>();
        map.transform.position = origin;
        var ground = new Tile("Ground");
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                if (!sparse || (x * 7 + y * 3) % 11 == 0) map.SetTileAt(new Cell(x, y), ground);
            }
        }
        var cam = host.world.CreateObject("camera").AddComponent<Camera>();
        return (host, drawn, cam, map);
    }

    /// <summary>The centres of the tiles whose cell overlaps the view, found the slow way.</summary>
    private static HashSet<Vector2> Overlapping(Tilemap map, Camera cam)
    {
        var v = cam.view;
        float hh = v.orthographicSize, hw = hh * cam.aspect;
        var set = new HashSet<Vector2>();
        foreach (var pair in map.AllTiles())
        {
            var p = map.CellWorldPosition(pair.Key);
            if (p.X + 1 >= v.position.X - hw && p.X <= v.position.X + hw && p.Y + 1 >= v.position.Y - hh && p.Y <= v.position.Y + hh)
                set.Add(new Vector2(p.X + 0.5f, p.Y + 0.5f));
        }
        return set;
    }

    [Theory]
    [InlineData(20f, 20f, 3f, false)]    // inside a big grid
    [InlineData(0f, 0f, 3f, false)]      // on its corner, half the view off the grid
    [InlineData(-10f, 5f, 3f, false)]    // off the grid altogether
    [InlineData(20.5f, 19.25f, 2.3f, false)] // cell edges not on the view's edges
    [InlineData(20f, 20f, 40f, false)]   // zoomed out over all of it
    [InlineData(20f, 20f, 6f, true)]     // a sparse grid, walked tile by tile
    public void Every_tile_in_view_is_drawn_and_few_beyond_it(float camX, float camY, float size, bool sparse)
    {
        var (host, drawn, cam, map) = Grid(40, 40, new Vector3(-0.5f, -0.5f, 0f), sparse);
        using var _ = host;
        cam.transform.position = new Vector3(camX, camY, -10f);
        cam.orthographicSize = size;
        host.Frames(1);

        var needed = Overlapping(map, cam);
        var submitted = drawn.tileCentres.ToHashSet();
        Assert.Equal(drawn.tileCentres.Count, submitted.Count);
        Assert.Subset(submitted, needed);
        // A margin of a cell each way is all that is drawn beyond the view.
        float hh = size + 2f, hw = size * cam.aspect + 2f;
        Assert.All(submitted, c => Assert.True(Math.Abs(c.X - camX) <= hw + 0.5f && Math.Abs(c.Y - camY) <= hh + 0.5f, $"{c} is far outside the view"));
    }

    [Fact]
    public void A_frame_of_a_256_grid_submits_no_more_than_twice_a_16_grid_in_the_same_view()
    {
        int Submitted(int side)
        {
            var (host, drawn, cam, _) = Grid(side, side, Vector3.Zero);
            using var _h = host;
            cam.transform.position = new Vector3(8f, 8f, -10f);
            cam.orthographicSize = 9f; // the 16 grid is all in view
            host.Frames(1);
            return drawn.tileCentres.Count;
        }
        int small = Submitted(16), big = Submitted(256);
        Assert.Equal(256, small);
        Assert.True(big <= 2 * small, $"{big} tiles submitted at 256², {small} at 16²");
    }

    [Fact]
    public void Without_a_camera_every_tile_is_submitted()
    {
        var host = new HeadlessHost();
        using var _ = host;
        var drawn = new KeepingBackend();
        host.world.renderer = drawn;
        var map = host.world.CreateObject("grid").AddComponent<Tilemap>();
        for (int x = 0; x < 30; x++) map.SetTileAt(new Cell(x * 10, 0), new Tile("Ground"));
        host.Frames(1);
        Assert.Equal(30, drawn.tileCentres.Count);
    }
}
