namespace Mirvo.Engine.Tiled;

/// <summary>A tileset, embedded in a map or read from a .tsx file.</summary>
public sealed class TiledTileset
{
    /// <summary>The file it was read from: the .tsx, or the map for an embedded tileset.</summary>
    public readonly string file;

    public readonly string name;
    public readonly int tileWidth;
    public readonly int tileHeight;
    public readonly int tileCount;
    public readonly int columns;
    public readonly int spacing;
    public readonly int margin;

    /// <summary>The sheet all tiles are cut from; null for an image-collection tileset.</summary>
    public readonly TiledImage? image;

    public readonly TiledProperties properties;

    /// <summary>Only the tiles Tiled wrote an entry for, in file order.</summary>
    public readonly IReadOnlyList<TiledTile> tiles;

    private readonly Dictionary<int, TiledTile> byId;

    internal TiledTileset(string file, string name, int tileWidth, int tileHeight, int tileCount, int columns, int spacing, int margin,
        TiledImage? image, TiledProperties properties, List<TiledTile> tiles)
    {
        this.file = file;
        this.name = name;
        this.tileWidth = tileWidth;
        this.tileHeight = tileHeight;
        this.tileCount = tileCount;
        this.columns = columns;
        this.spacing = spacing;
        this.margin = margin;
        this.image = image;
        this.properties = properties;
        this.tiles = tiles;
        byId = new Dictionary<int, TiledTile>();
        foreach (var t in tiles) byId[t.id] = t;
    }

    public TiledTile? TileById(int localId) => byId.GetValueOrDefault(localId);

    /// <summary>The tile's class, or "" for a tile without one.</summary>
    public string ClassOf(int localId) => TileById(localId)?.className ?? "";

    /// <summary>
    /// Whether the id names a tile: a sheet has ids 0 to tileCount-1; an image
    /// collection only the ids of its entries, which may have gaps after deletions.
    /// </summary>
    public bool HasTile(int localId) => image != null ? localId >= 0 && localId < tileCount : byId.ContainsKey(localId);

    public override string ToString() => name;
}
