using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The path search's working memory, kept between searches so a search allocates
/// nothing once the buffers have grown to the level's size. One per thread: the
/// game searches on its own thread, and tests side by side each get their own.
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
/// Nodes are slots in flat arrays over the grid's used range (a cell outside it has
/// no tile, so it is blocked and needs no slot), plus one slot past the end for a
/// start outside the range. A slot is valid only while its stamp is this search's,
/// so nothing has to be cleared between searches.
/// </remarks>
internal sealed class AstarSearch
{
    private const byte Open = 1, Closed = 2;

    [ThreadStatic] private static AstarSearch? forThisThread;

    public static AstarSearch current => forThisThread ??= new AstarSearch();

    private static readonly Cell[] neighbourOffsets =
    {
        new(-1, 0, 0), new(0, 1, 0), new(1, 0, 0), new(0, -1, 0),
    };

    private int[] stamp = Array.Empty<int>();
    private byte[] state = Array.Empty<byte>();
    private float[] g = Array.Empty<float>();
    private float[] h = Array.Empty<float>();
    private int[] previous = Array.Empty<int>();
    private int[] rank = Array.Empty<int>();
    private readonly PriorityQueue<int, (float f_cost, int rank)> heap = new();
    private readonly int[] improved = new int[4];
    private readonly (float f_cost, int rank)[] improvedOldKey = new (float, int)[4];
    private readonly int[] created = new int[4];
    private int generation;

    // This search's grid and ends.
    private CellRange range;
    private int width, height, outsideSlot;
    private Cell startPoint;

    /// <summary>Fills <paramref name="path"/> with the cells to enter, the start left out; false (and empty) when there is no way.</summary>
    public bool Find(Tilemap? map, Cell from, Cell to, List<Cell> path, List<Cell>? expansionOrder)
    {
        path.Clear();
        range = map?.UsedCellRange() ?? default;
        width = Math.Max(0, range.max.x - range.min.x);
        height = Math.Max(0, range.max.y - range.min.y);
        int depth = Math.Max(0, range.max.z - range.min.z);
        outsideSlot = width * height * depth;
        startPoint = from;
        Prepare(outsideSlot + 1);
        heap.Clear();
        int nextRank = 0;

        int start = IndexOf(from);
        if (start < 0) start = outsideSlot;
        Touch(start);
        g[start] = 0f;
        h[start] = GameManager.Distance(from, to);
        previous[start] = -1;
        state[start] = Open;
        rank[start] = nextRank;
        heap.Enqueue(start, (g[start] + h[start], nextRank++));

        int current;
        while (true)
        {
            if (!TryTakeFront(out current)) return false;
            var at = CellOf(current);
            expansionOrder?.Add(at);

            int improvedCount = 0, createdCount = 0;
            foreach (var offset in neighbourOffsets)
            {
                var v = at + offset;
                int index = IndexOf(v);
                if (index < 0) continue;
                bool known = stamp[index] == generation;
                if (known && state[index] == Closed) continue;
                if (!known)
                {
                    // A cell on the open list was not blocked when it was added, and nothing
                    // changes during a search, so only new cells need the test.
                    Touch(index);
                    if (GameManager.IsBlockedForPath(map, v))
                    {
                        state[index] = Closed;
                        continue;
                    }
                    g[index] = g[current] + 1f;
                    h[index] = GameManager.Distance(v, to);
                    previous[index] = current;
                    state[index] = Open;
                    created[createdCount++] = index;
                }
                else if (g[current] + 1f + h[index] < g[index] + h[index])
                {
                    int k = improvedCount++;
                    var oldKey = (g[index] + h[index], rank[index]);
                    // Keep the improved nodes in their old list order.
                    while (k > 0 && Precedes(oldKey, improvedOldKey[k - 1]))
                    {
                        improved[k] = improved[k - 1];
                        improvedOldKey[k] = improvedOldKey[k - 1];
                        k--;
                    }
                    improved[k] = index;
                    improvedOldKey[k] = oldKey;
                    previous[index] = current;
                    g[index] = g[current] + 1f;
                }
            }

            state[current] = Closed;
            for (int i = 0; i < improvedCount; i++) Enqueue(improved[i], ref nextRank);
            for (int i = 0; i < createdCount; i++) Enqueue(created[i], ref nextRank);
            if (at == to) break;
        }

        for (int node = current; previous[node] >= 0; node = previous[node]) path.Add(CellOf(node));
        path.Reverse();
        return true;
    }

    private void Enqueue(int index, ref int nextRank)
    {
        rank[index] = nextRank;
        heap.Enqueue(index, (g[index] + h[index], nextRank++));
    }

    private bool TryTakeFront(out int front)
    {
        while (heap.TryDequeue(out front, out var key))
        {
            if (state[front] != Closed && rank[front] == key.rank) return true;
        }
        front = -1;
        return false;
    }

    private int IndexOf(Cell c) =>
        range.Contains(c) ? ((c.z - range.min.z) * height + (c.y - range.min.y)) * width + (c.x - range.min.x) : -1;

    private Cell CellOf(int index)
    {
        if (index == outsideSlot) return startPoint;
        int x = index % width, rest = index / width;
        return new Cell(range.min.x + x, range.min.y + rest % height, range.min.z + rest / height);
    }

    private void Touch(int index)
    {
        stamp[index] = generation;
        state[index] = 0;
    }

    /// <summary>Grows the buffers to the grid (they never shrink) and starts a new stamp.</summary>
    private void Prepare(int slots)
    {
        if (stamp.Length < slots)
        {
            int size = Math.Max(slots, stamp.Length * 2);
            stamp = new int[size];
            state = new byte[size];
            g = new float[size];
            h = new float[size];
            previous = new int[size];
            rank = new int[size];
            generation = 0;
        }
        if (++generation == int.MaxValue)
        {
            Array.Clear(stamp);
            generation = 1;
        }
    }

    private static bool Precedes((float f_cost, int rank) a, (float f_cost, int rank) b) =>
        a.f_cost < b.f_cost || (a.f_cost == b.f_cost && a.rank < b.rank);
}
