using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

// The cell rules of the current level's grid and the path search that turns a
// tapped cell into a walk. The work is done by static versions taking the grid,
// so the rules can be used (and tested) on any grid, not only the current level's.
public partial class GameManager
{
    private const string LavaPrefix = "Lava";

    public bool IsTileLava(Tile tile) => TileIsLava(tile);

    public bool IsTileWalkable(Cell cell) => IsTileWalkable(tilemap, cell);

    public bool FindPathByAStar(Cell startPoint, Cell endPoint, out List<Cell> path) =>
        FindPathByAStar(tilemap, startPoint, endPoint, out path);

    /// <summary>Any name beginning with "Lava", case and all; the level's lava variants are named so.</summary>
    internal static bool TileIsLava(Tile tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        return tile.name.StartsWith(LavaPrefix, StringComparison.Ordinal);
    }

    /// <summary>Lava counts as walkable here: whether a step into it kills is the player's business.</summary>
    internal static bool IsTileWalkable(Tilemap? map, Cell cell)
    {
        var tile = map?.TileAt(cell);
        if (tile == null) return false;
        if (tile.name is TileNames.Wall or TileNames.BlackWall or TileNames.BlackWallRim) return false;
        return !LevelOf(map!).raisedWalls.Contains(cell);
    }

    // The grid's own world: the rules may be asked about a level that is not the one this thread last ran.
    private static LevelState LevelOf(Tilemap map) => GameSession.Of(map.world).level;

    /// <summary>
    /// Whether the path search must avoid the cell: outside the field, a raised wall,
    /// a wall tile or lava with no corpse to cross on, or a portal (a walk must not
    /// be carried off halfway).
    /// </summary>
    internal static bool IsBlockedForPath(Tilemap? map, Cell cell)
    {
        var tile = map?.TileAt(cell);
        if (tile == null) return true;
        var level = LevelOf(map!);
        if (level.raisedWalls.Contains(cell)) return true;
        if ((!IsTileWalkable(map, cell) || TileIsLava(tile)) && !HasCorpseAt(level, cell)) return true;
        return level.tilesWithPortals.Contains(cell);
    }

    private static bool HasCorpseAt(LevelState level, Cell cell)
    {
        foreach (var corpse in level.activeCorpses)
        {
            if (corpse.tilePosition == cell) return true;
        }
        return false;
    }

    /// <summary>Straight-line distance, in 32-bit float throughout.</summary>
    internal static float Distance(Cell a, Cell b)
    {
        float dx = (float)a.x - b.x, dy = (float)a.y - b.y, dz = (float)a.z - b.z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>
    /// A* over single steps from <paramref name="startPoint"/> to <paramref name="endPoint"/>;
    /// <paramref name="path"/> gets the cells to enter, the start left out. The search
    /// order is <see cref="AstarReference"/>'s, expansion for expansion (see <see cref="AstarSearch"/>).
    /// <paramref name="expansionOrder"/>, when given, receives every expanded cell.
    /// </summary>
    internal static bool FindPathByAStar(Tilemap? map, Cell startPoint, Cell endPoint, out List<Cell> path, List<Cell>? expansionOrder = null)
    {
        path = new List<Cell>();
        return AstarSearch.current.Find(map, startPoint, endPoint, path, expansionOrder);
    }

    /// <summary>The same search into a list the caller keeps: it allocates nothing once the buffers have grown to the level.</summary>
    public bool FindPathByAStar(Cell startPoint, Cell endPoint, List<Cell> path) =>
        AstarSearch.current.Find(tilemap, startPoint, endPoint, path, null);

    internal static bool FindPathByAStar(Tilemap? map, Cell startPoint, Cell endPoint, List<Cell> path) =>
        AstarSearch.current.Find(map, startPoint, endPoint, path, null);
}
