using Mirvo.Engine;
using Mirvo.Engine.Tiled;
using Mirvo.Game.Art;

namespace Mirvo.Game.Flow;

/// <summary>
/// The level tiles, one shared object per name with its picture, and the variants
/// that replace the placeholder tiles when a level starts (from the tileset's
/// "placeholderVariant" property: floor, lava or wall).
/// </summary>
public sealed class TilePalette
{
    public const string VariantProperty = "placeholderVariant";

    private readonly Dictionary<string, Tile> tiles = new(StringComparer.Ordinal);

    public readonly List<Tile> floorVariants = new();
    public readonly List<Tile> lavaVariants = new();
    public Tile? wallVariant;

    public bool Knows(string name) => Array.IndexOf(TileNames.tileset, name) >= 0;

    public Tile Get(string name)
    {
        if (!tiles.TryGetValue(name, out var tile))
        {
            tile = new Tile(name, TileArt.Sprite(name));
            tiles.Add(name, tile);
        }
        return tile;
    }

    /// <summary>The palette of the game's tileset file; without a readable one, the variants the game ships with.</summary>
    public static TilePalette FromTileset(string? path)
    {
        var palette = new TilePalette();
        if (path != null)
        {
            try
            {
                palette.LearnVariants(TmxReader.ReadTileset(path));
            }
            catch (TiledFormatException e)
            {
                Log.Error($"The tileset cannot be read, so the built-in tile variants are used: {e.Message}");
            }
        }
        if (palette.floorVariants.Count == 0 && palette.lavaVariants.Count == 0 && palette.wallVariant == null)
        {
            foreach (var n in new[] { "Floor 1", "Floor 2", "Floor 3" }) palette.floorVariants.Add(palette.Get(n));
            foreach (var n in new[] { "Lava 1", "Lava 2" }) palette.lavaVariants.Add(palette.Get(n));
            palette.wallVariant = palette.Get(TileNames.BlackWallRim);
        }
        return palette;
    }

    /// <summary>Gives a new game manager the tiles that replace the placeholders.</summary>
    public void Equip(GameManager gm)
    {
        gm.floorTiles.AddRange(floorVariants);
        gm.lavaTiles.AddRange(lavaVariants);
        gm.wallTile = wallVariant;
    }

    private void LearnVariants(TiledTileset tileset)
    {
        foreach (var t in tileset.tiles)
        {
            var variant = t.properties.Find(VariantProperty);
            if (variant == null || !Knows(t.className)) continue;
            switch (variant.raw)
            {
                case "floor": floorVariants.Add(Get(t.className)); break;
                case "lava": lavaVariants.Add(Get(t.className)); break;
                case "wall": wallVariant = Get(t.className); break;
            }
        }
    }
}
