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
        PaintVariants();
        if (!tiles.TryGetValue(name, out var tile))
        {
            tile = new Tile(name, TileArt.Sprite(name));
            tiles.Add(name, tile);
        }
        return tile;
    }

    // The variants are learnt while the world is made beside the opening window, before their
    // pictures are painted (the lava's films take longest); they get them when a scene first
    // asks, by which time the start-up's painting has made them.
    private readonly List<Tile> unpainted = new();

    private Tile Variant(string name)
    {
        if (!tiles.TryGetValue(name, out var tile))
        {
            tile = new Tile(name);
            tiles.Add(name, tile);
            unpainted.Add(tile);
        }
        return tile;
    }

    private void PaintVariants()
    {
        if (unpainted.Count == 0) return;
        foreach (var tile in unpainted) tile.sprite = TileArt.Sprite(tile.name);
        unpainted.Clear();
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
            foreach (var n in new[] { "Floor 1", "Floor 2", "Floor 3" }) palette.floorVariants.Add(palette.Variant(n));
            foreach (var n in new[] { "Lava 1", "Lava 2" }) palette.lavaVariants.Add(palette.Variant(n));
            palette.wallVariant = palette.Variant(TileNames.BlackWallRim);
        }
        return palette;
    }

    /// <summary>Gives a new game manager the tiles that replace the placeholders.</summary>
    public void Equip(GameManager gm)
    {
        PaintVariants();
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
                case "floor": floorVariants.Add(Variant(t.className)); break;
                case "lava": lavaVariants.Add(Variant(t.className)); break;
                case "wall": wallVariant = Variant(t.className); break;
            }
        }
    }
}
