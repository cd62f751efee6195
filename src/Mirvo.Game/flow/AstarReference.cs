using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The path search written down plainly: the open and closed lists as lists, linear
/// look-ups in plain loops, and the open list sorted stably by f cost after every
/// expansion. It is the
/// definition that <see cref="GameManager.FindPathByAStar(Tilemap?, Cell, Cell, out List{Cell}, List{Cell}?)"/>
/// must match expansion for expansion, checked by the tests and measured beside it: a
/// fair reference, with no sorting library or lambda per neighbour to slow it down.
/// </summary>
internal static class AstarReference
{
    private const float BlockedCost = 5000f;

    public static bool FindPath(Tilemap? map, Cell startPoint, Cell endPoint, out List<Cell> path, List<Cell>? expansionOrder = null)
    {
        path = new List<Cell>();
        var open = new List<AstarNode>();
        var closed = new List<AstarNode>();
        open.Add(new AstarNode(0f, GameManager.Distance(startPoint, endPoint), startPoint));

        AstarNode current;
        while (true)
        {
            if (open.Count == 0) return false;
            current = open[0];
            expansionOrder?.Add(current.position);
            current.GetNeighbours(out var neighbours);
            foreach (var v in neighbours)
            {
                if (IndexOf(closed, v) >= 0) continue;
                if (GameManager.IsBlockedForPath(map, v))
                {
                    // Recorded as closed so the cell is never tested again in this search.
                    closed.Add(new AstarNode(BlockedCost, BlockedCost, v));
                    continue;
                }
                int at = IndexOf(open, v);
                if (at >= 0)
                {
                    var known = open[at];
                    if (current.g_cost + 1f + known.h_cost < known.g_cost + known.h_cost) known.Update(current, current.g_cost + 1f);
                }
                else
                {
                    open.Add(new AstarNode(current.g_cost + 1f, GameManager.Distance(v, endPoint), v, current));
                }
            }
            closed.Add(current);
            open.RemoveAt(0);
            SortStably(open);
            if (current.position == endPoint) break;
        }

        for (var node = current; node.previous is not null; node = node.previous) path.Add(node.position);
        path.Reverse();
        return true;
    }

    private static int IndexOf(List<AstarNode> nodes, Cell cell)
    {
        for (int i = 0; i < nodes.Count; i++)
        {
            if (nodes[i].position == cell) return i;
        }
        return -1;
    }

    /// <summary>An insertion sort by f cost: stable, as the definition wants, and quick on a list that is nearly sorted already.</summary>
    private static void SortStably(List<AstarNode> open)
    {
        for (int i = 1; i < open.Count; i++)
        {
            var node = open[i];
            float f = node.f_cost;
            int j = i - 1;
            while (j >= 0 && open[j].f_cost > f)
            {
                open[j + 1] = open[j];
                j--;
            }
            open[j + 1] = node;
        }
    }
}
