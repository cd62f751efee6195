using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

// The cell rules of the current level's grid and the path search that turns a
// tapped cell into a walk. The work is done by static versions taking the grid,
// so the rules can be used (and tested) on any grid, not only the current level's.
public partial class GameManager
{
    private const string LavaPrefix = "Lava";

    private static readonly Cell[] neighbourOffsets =
    {
        new(-1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, -1, 0),
    };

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
    /// <paramref name="path"/> gets the cells to enter, the start left out.
    /// </summary>
    /// <remarks>
    /// Which of several equally short paths is walked depends on the order in which
    /// nodes are expanded, and that order is defined by an open list kept stably
    /// sorted by f cost (<see cref="AstarReference"/> states it with plain lists).
    /// This version expands in the very same order, only faster: the open list is a
    /// heap keyed by (f cost, rank), where the rank is the node's place among equal
    /// f costs. A node appended to the list gets the next rank. A node whose route
    /// improves moves up to a lower f cost; the stable sort puts it behind the nodes
    /// that already had that f cost and ahead of the nodes appended in the same
    /// expansion, so improved nodes are re-ranked first (in their old order) and new
    /// nodes after them. The outdated heap entry is skipped when it surfaces.
    /// Cells are looked up in flat arrays over the grid's used range; a cell outside
    /// it has no tile, so it is blocked and needs no record.
    /// <paramref name="expansionOrder"/>, when given, receives every expanded cell.
    /// </remarks>
    internal static bool FindPathByAStar(Tilemap? map, Cell startPoint, Cell endPoint, out List<Cell> path, List<Cell>? expansionOrder = null)
    {
        path = new List<Cell>();
        var range = map?.UsedCellRange() ?? default;
        int width = Math.Max(0, range.max.x - range.min.x);
        int height = Math.Max(0, range.max.y - range.min.y);
        int depth = Math.Max(0, range.max.z - range.min.z);
        int cellCount = width * height * depth;

        var openAt = new AstarNode?[cellCount];
        var closed = new bool[cellCount];
        var rankAt = new int[cellCount];
        var heap = new PriorityQueue<AstarNode, (float f_cost, int rank)>(Math.Min(cellCount + 1, 256));
        int nextRank = 0;

        int IndexOf(Cell c) =>
            range.Contains(c) ? ((c.z - range.min.z) * height + (c.y - range.min.y)) * width + (c.x - range.min.x) : -1;

        var improved = new AstarNode[4];
        var improvedOldKey = new (float f_cost, int rank)[4];
        var created = new AstarNode[4];

        var start = new AstarNode(0f, Distance(startPoint, endPoint), startPoint);
        int startIndex = IndexOf(startPoint);
        if (startIndex >= 0)
        {
            openAt[startIndex] = start;
            rankAt[startIndex] = nextRank;
        }
        heap.Enqueue(start, (start.f_cost, nextRank++));

        AstarNode current;
        while (true)
        {
            if (!TryTakeFront(out current)) return false;
            expansionOrder?.Add(current.position);

            int improvedCount = 0, createdCount = 0;
            foreach (var offset in neighbourOffsets)
            {
                var v = current.position + offset;
                int index = IndexOf(v);
                if (index < 0 || closed[index]) continue;
                var known = openAt[index];
                if (known is null)
                {
                    // A cell on the open list was not blocked when it was added, and nothing
                    // changes during a search, so only new cells need the test.
                    if (IsBlockedForPath(map, v))
                    {
                        closed[index] = true;
                        continue;
                    }
                    created[createdCount++] = new AstarNode(current.g_cost + 1f, Distance(v, endPoint), v, current);
                }
                else if (current.g_cost + 1f + known.h_cost < known.g_cost + known.h_cost)
                {
                    int at = improvedCount++;
                    var oldKey = (known.f_cost, rankAt[index]);
                    // Keep the improved nodes in their old list order.
                    while (at > 0 && Precedes(oldKey, improvedOldKey[at - 1]))
                    {
                        improved[at] = improved[at - 1];
                        improvedOldKey[at] = improvedOldKey[at - 1];
                        at--;
                    }
                    improved[at] = known;
                    improvedOldKey[at] = oldKey;
                    known.Update(current, current.g_cost + 1f);
                }
            }

            int currentIndex = IndexOf(current.position);
            if (currentIndex >= 0)
            {
                closed[currentIndex] = true;
                openAt[currentIndex] = null;
            }
            for (int i = 0; i < improvedCount; i++)
            {
                var node = improved[i];
                rankAt[IndexOf(node.position)] = nextRank;
                heap.Enqueue(node, (node.f_cost, nextRank++));
            }
            for (int i = 0; i < createdCount; i++)
            {
                var node = created[i];
                int index = IndexOf(node.position);
                openAt[index] = node;
                rankAt[index] = nextRank;
                heap.Enqueue(node, (node.f_cost, nextRank++));
            }
            if (current.position == endPoint) break;
        }

        for (var node = current; node.previous is not null; node = node.previous) path.Add(node.position);
        path.Reverse();
        return true;

        bool TryTakeFront(out AstarNode front)
        {
            while (heap.TryDequeue(out front!, out var key))
            {
                int index = IndexOf(front.position);
                // Only the start can lie outside the range, and it has one entry.
                if (index < 0) return true;
                if (!closed[index] && rankAt[index] == key.rank) return true;
            }
            front = null!;
            return false;
        }
    }

    private static bool Precedes((float f_cost, int rank) a, (float f_cost, int rank) b) =>
        a.f_cost < b.f_cost || (a.f_cost == b.f_cost && a.rank < b.rank);
}
