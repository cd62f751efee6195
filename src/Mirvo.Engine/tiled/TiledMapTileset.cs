namespace Mirvo.Engine.Tiled;

/// <summary>A tileset as a map uses it: its gids start at <paramref name="firstGid"/>.</summary>
/// <param name="source">The .tsx path as the map wrote it, or null for an embedded tileset.</param>
public sealed record TiledMapTileset(int firstGid, TiledTileset tileset, string? source);
