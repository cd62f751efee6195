namespace Mirvo.Engine.Tiled;

/// <summary>What a gid points at: a tileset and the tile's id inside it.</summary>
public readonly record struct TiledTileRef(TiledTileset tileset, int localId)
{
    /// <summary>The tileset's entry for the tile, if it has one.</summary>
    public TiledTile? tile => tileset.TileById(localId);

    /// <summary>The tile's class, or "".</summary>
    public string className => tileset.ClassOf(localId);

    /// <summary>The tileset whose range holds the gid (flags already masked off), or null for 0 or a gid no tileset holds.</summary>
    public static TiledTileRef? Find(IReadOnlyList<TiledMapTileset> tilesets, uint gid)
    {
        if (gid == 0) return null;
        TiledMapTileset? best = null;
        foreach (var t in tilesets)
            if (t.firstGid <= gid && (best == null || t.firstGid > best.firstGid)) best = t;
        if (best == null) return null;
        long local = gid - (long)best.firstGid;
        if (local > int.MaxValue || !best.tileset.HasTile((int)local)) return null;
        return new TiledTileRef(best.tileset, (int)local);
    }
}
