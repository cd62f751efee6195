using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

// The throw of the spawn point and its flight: back into the character, out in a
// straight line, through portals for the cells it has left, and the landing.
public sealed partial class TurnRules
{
    private bool Throw(Direction dir, int n)
    {
        // The game takes no aim past what the character may throw.
        if (!level.canThrow || n < 1 || n > level.maxThrowDist) return false;
        var d = Offset(dir);
        var p = s.player;

        // The range ends before the first wall or too tight corner; empty cells are flown over.
        int range = n;
        for (int k = 1; k <= n; k++)
        {
            var c = p + d * k;
            if (level.KindAt(c) == CellKind.None) continue;
            if (CornerBlocked(c, d) || !Walkable(c))
            {
                range = k - 1;
                break;
            }
        }
        int land = 0;
        for (int k = range; k >= 1; k--)
        {
            if (level.KindAt(p + d * k) != CellKind.None)
            {
                land = k;
                break;
            }
        }
        if (land == 0)
        {
            events.Add(TurnEventKind.SpawnPointThrowRefused, -1, p, p + d * n, n);
            return false;
        }

        // It first comes back into the character, then flies out.
        events.Add(TurnEventKind.SpawnPointRecalled, -1, s.spawnPoint, p, s.spawnPointGone ? 1 : 0);
        s.spawnPoint = p;
        s.spawnPointGone = false;
        SpawnPointSwitches();

        Array.Clear(portalUsed);
        var og = p;
        var target = p + d * land;
        int maxFly = n;
        events.Add(TurnEventKind.SpawnPointFlew, -1, og, target, n);
        for (int guard = 0; guard <= portalUsed.Length; guard++)
        {
            int steps = Math.Max(Math.Abs(target.x - og.x), Math.Abs(target.y - og.y));
            int entered = -1, at = 0;
            for (int k = 1; k <= steps; k++)
            {
                var c = og + d * k;
                int portal = level.PortalAt(c);
                // Not a portal it is leaving, nor one the character stands on.
                if (portal < 0 || level.portals[portal].target < 0 || portalUsed[portal] || c == s.player) continue;
                entered = portal;
                at = k;
                break;
            }
            if (entered < 0) break;
            int exit = level.portals[entered].target;
            portalUsed[entered] = portalUsed[exit] = true;
            maxFly -= at;
            var e = level.portals[exit].cell;
            events.Add(TurnEventKind.SpawnPointHopped, entered, og + d * at, e);
            target = e + d * FreeCellsFrom(e, d, maxFly);
            og = e;
            events.Add(TurnEventKind.SpawnPointFlew, -1, og, target, maxFly);
        }
        if (Math.Max(Math.Abs(target.x - og.x), Math.Abs(target.y - og.y)) < maxFly) events.Add(TurnEventKind.SpawnPointCutShort, target);

        var kind = level.KindAt(target);
        if (kind == CellKind.Floor || HasCorpse(target))
        {
            s.spawnPoint = target;
            events.Add(TurnEventKind.SpawnPointLanded, target);
            int portal = level.PortalAt(target);
            if (portal >= 0 && !portalUsed[portal] && level.portals[portal].target >= 0)
            {
                // Come to rest on a portal without going through: it belongs on the other side.
                s.spawnPoint = level.portals[level.portals[portal].target].cell;
                events.Add(TurnEventKind.SpawnPointCarried, portal, target, s.spawnPoint);
            }
        }
        else
        {
            s.spawnPoint = s.player;
            events.Add(TurnEventKind.SpawnPointFellIn, -1, target, s.player);
        }
        // A wall that rose on the target while it flew dissolves it on landing.
        if (WallRaisedAt(s.spawnPoint)) SpawnPointDissolves();
        SpawnPointSwitches();
        // Its own switch raising a wall where it landed dissolves it too; it reforms under
        // the character without any switch hearing of it.
        if (spawnDissolving)
        {
            s.spawnPoint = s.player;
            events.Add(TurnEventKind.SpawnPointReformed, s.player);
        }
        return true;
    }

    /// <summary>How far the flight goes on from a portal's partner: stopped by the first cell it cannot take, an empty one included.</summary>
    private int FreeCellsFrom(Cell e, Cell d, int max)
    {
        if (max < 0) return 0;
        for (int k = 0; k <= max; k++)
        {
            var c = e + d * k;
            if (CornerBlocked(c, d) || !Walkable(c)) return k == 0 ? 0 : k - 1;
        }
        return max;
    }

    /// <summary>The flight cannot squeeze between two walls that touch at their corners.</summary>
    private bool CornerBlocked(Cell c, Cell d)
    {
        if (d.x == 0 || d.y == 0) return false;
        return !Walkable(c - new Cell(d.x, 0)) && !Walkable(c - new Cell(0, d.y));
    }
}
