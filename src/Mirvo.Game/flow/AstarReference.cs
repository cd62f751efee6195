using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The path search written down plainly, with the open and closed lists as lists,
/// linear look-ups and a stable sort after every expansion. It is slow on purpose:
/// it is the definition that <see cref="GameManager.FindPathByAStar(Tilemap?, Cell, Cell, out List{Cell}, List{Cell}?)"/>
/// must match expansion for expansion, checked by the tests and measured beside it.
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
                if (closed.Exists(n => n == v)) continue;
                if (GameManager.IsBlockedForPath(map, v))
                {
                    // Recorded as closed so the cell is never tested again in this search.
                    closed.Add(new AstarNode(BlockedCost, BlockedCost, v));
                    continue;
                }
                var known = open.Find(n => n == v);
                if (known is not null)
                {
                    if (current.g_cost + 1f + known.h_cost < known.g_cost + known.h_cost) known.Update(current, current.g_cost + 1f);
                }
                else
                {
                    open.Add(new AstarNode(current.g_cost + 1f, GameManager.Distance(v, endPoint), v, current));
                }
            }
            closed.Add(current);
            open.RemoveAt(0);
            // OrderBy is stable: equal f costs keep their order from before the sort.
            open = open.OrderBy(n => n.f_cost).ToList();
            if (current.position == endPoint) break;
        }

        for (var node = current; node.previous is not null; node = node.previous) path.Add(node.position);
        path.Reverse();
        return true;
    }
}
