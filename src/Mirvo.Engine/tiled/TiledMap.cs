namespace Mirvo.Engine.Tiled;

/// <summary>An orthogonal, finite Tiled map. Layers inside groups are listed flat, in document order.</summary>
public sealed class TiledMap
{
    /// <summary>The path the map was read from, as given.</summary>
    public readonly string file;

    /// <summary>Size in tiles.</summary>
    public readonly int width;

    public readonly int height;

    /// <summary>Grid size in pixels.</summary>
    public readonly int tileWidth;

    public readonly int tileHeight;

    public readonly TiledProperties properties;
    public readonly IReadOnlyList<TiledMapTileset> tilesets;
    public readonly IReadOnlyList<TiledTileLayer> tileLayers;
    public readonly IReadOnlyList<TiledObjectGroup> objectGroups;

    /// <summary>The SHA-256 of the file's bytes as they were read, in lower-case hex; empty for a map read from memory.</summary>
    public string sha256 { get; internal set; } = "";

    internal TiledMap(string file, int width, int height, int tileWidth, int tileHeight, TiledProperties properties,
        IReadOnlyList<TiledMapTileset> tilesets, List<TiledTileLayer> tileLayers, List<TiledObjectGroup> objectGroups)
    {
        this.file = file;
        this.width = width;
        this.height = height;
        this.tileWidth = tileWidth;
        this.tileHeight = tileHeight;
        this.properties = properties;
        this.tilesets = tilesets;
        this.tileLayers = tileLayers;
        this.objectGroups = objectGroups;
    }

    /// <summary>The tileset and local id of a gid (flags may still be set); null for 0.</summary>
    public TiledTileRef? ResolveGid(uint gid) => TiledTileRef.Find(tilesets, gid & ~TiledTileLayer.FlagMask);

    /// <summary>The first tile layer of that name.</summary>
    public TiledTileLayer? FindTileLayer(string name) => tileLayers.FirstOrDefault(l => l.name == name);

    /// <summary>The first object group of that name.</summary>
    public TiledObjectGroup? FindObjectGroup(string name) => objectGroups.FirstOrDefault(g => g.name == name);

    /// <summary>An object by id, as object properties refer to them; null for 0 or an id not in the map.</summary>
    public TiledObject? FindObject(int id) => objectGroups.SelectMany(g => g.objects).FirstOrDefault(o => o.id == id && id != 0);
}
