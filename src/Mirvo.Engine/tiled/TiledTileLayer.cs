namespace Mirvo.Engine.Tiled;

/// <summary>A grid of gids. Cell (x, y) is at index y * width + x, row 0 at the top.</summary>
public sealed class TiledTileLayer
{
    public const uint FlagMask = 0xF000_0000;

    public readonly int id;
    public readonly string name;
    public readonly int width;
    public readonly int height;

    /// <summary>Visible and opacity include those of the groups the layer sits in.</summary>
    public readonly bool visible;

    public readonly float opacity;
    public readonly TiledProperties properties;

    /// <summary>Global tile ids with the flip and rotation bits masked off; 0 is an empty cell.</summary>
    public readonly uint[] gids;

    /// <summary>The bits masked off each gid, same order.</summary>
    public readonly TiledFlip[] flips;

    private readonly IReadOnlyList<TiledMapTileset> tilesets;

    internal TiledTileLayer(int id, string name, int width, int height, bool visible, float opacity, TiledProperties properties,
        uint[] rawGids, IReadOnlyList<TiledMapTileset> tilesets)
    {
        this.id = id;
        this.name = name;
        this.width = width;
        this.height = height;
        this.visible = visible;
        this.opacity = opacity;
        this.properties = properties;
        this.tilesets = tilesets;
        gids = new uint[rawGids.Length];
        flips = new TiledFlip[rawGids.Length];
        for (int i = 0; i < rawGids.Length; i++)
        {
            gids[i] = rawGids[i] & ~FlagMask;
            flips[i] = (TiledFlip)(rawGids[i] & FlagMask);
        }
    }

    public uint GidAt(int x, int y)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) is outside the {width}x{height} layer '{name}'");
        return gids[y * width + x];
    }

    /// <summary>The tile in a cell, or null for an empty one.</summary>
    public TiledTileRef? TileAt(int x, int y) => Resolve(GidAt(x, y));

    /// <summary>The tileset and local id of a gid (flags may still be set); null for 0.</summary>
    public TiledTileRef? Resolve(uint gid) => TiledTileRef.Find(tilesets, gid & ~FlagMask);

    public override string ToString() => $"layer '{name}' {width}x{height}";
}
