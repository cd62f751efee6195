using Mirvo.Engine.Tiled;

namespace Mirvo.Tests.Tiled;

/// <summary>The same 3x2 layer, saved in each layer format Tiled offers (encoded by a separate tool), reads the same.</summary>
public class TmxEncodingTests
{
    private static readonly uint[] expectedGids = [1, 2, 3, 0, 4, 5];

    private static readonly TiledFlip[] expectedFlips =
    [
        TiledFlip.None, TiledFlip.Horizontal, TiledFlip.Vertical,
        TiledFlip.None, TiledFlip.Diagonal, TiledFlip.Horizontal | TiledFlip.Vertical | TiledFlip.Diagonal | TiledFlip.RotatedHex120,
    ];

    [Theory]
    [InlineData("csv")]
    [InlineData("base64")]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Every_encoding_gives_the_same_gids_with_flip_bits_masked(string format)
    {
        var layer = TiledFixtures.Load($"maps/encoding-{format}.tmx").tileLayers.Single();

        Assert.Equal(expectedGids, layer.gids);
        Assert.Equal(expectedFlips, layer.flips);
        // Row-major, top row first: (1, 0) is the second cell, a horizontally flipped gid 2.
        Assert.Equal(2u, layer.GidAt(1, 0));
        Assert.Equal("Floor", layer.TileAt(1, 0)?.className);
        Assert.Null(layer.TileAt(0, 1));
        Assert.Equal(4, layer.TileAt(2, 1)?.localId);
    }

    [Fact]
    public void Oldest_format_with_one_tile_element_per_cell_reads_too()
    {
        var map = TiledFixtures.Parse(TiledFixtures.ValidWith("""
            <data encoding="csv">
            1,2,3,
            4,5,6
            </data>
            """, """<data><tile gid="6"/><tile/><tile gid="2147483649"/><tile gid="1"/><tile gid="1"/><tile gid="1"/></data>"""));

        Assert.Equal(new uint[] { 6, 0, 1, 1, 1, 1 }, map.tileLayers[0].gids);
        Assert.Equal(TiledFlip.Horizontal, map.tileLayers[0].flips[2]);
    }
}
