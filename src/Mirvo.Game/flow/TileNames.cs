namespace Mirvo.Game.Flow;

/// <summary>
/// The tile names of the game's tileset, in the tileset's order. A level may use
/// only these; the level editor shows them from content/tilesets/mirvo.tsx.
/// </summary>
public static class TileNames
{
    public const string Ground = "Ground";
    public const string Lava = "Lava";
    public const string Lava0 = "Lava 0";
    public const string Wall = "Wall";
    public const string BlackWall = "schwarze_wand_tile";
    public const string BlackWallRim = "schwarze_wand_tile_mit_rand";
    public const string Target = "Target";

    /// <summary>Every tile of the tileset; ids are positions in this list.</summary>
    public static readonly string[] tileset =
    {
        Ground, Lava, Lava0, Wall,
        BlackWall, BlackWallRim, Target, "Floor 1",
        "Floor 2", "Floor 3", "Lava 1", "Lava 2",
    };

    public const int TilesetColumns = 4;
}
