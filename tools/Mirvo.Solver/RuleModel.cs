using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Solver;

/// <summary>
/// The turn rules, worked out on a <see cref="RuleState"/> in the order the game
/// resolves them: the character's step or throw, the enemies' decisions, what
/// happens while they walk (respawn, portal trip), their arrivals, and last the
/// spawn point reforming after a dissolve.
/// </summary>
public sealed class RuleModel
{
    private static readonly Cell[] offsets =
    {
        new(0, 1), new(0, -1), new(-1, 0), new(1, 0),
        new(-1, 1), new(1, 1), new(-1, -1), new(1, -1),
    };

    public readonly SolverLevel level;

    // Per turn scratch, reused so a search allocates nothing per move.
    private readonly bool[] enemyMoving;
    private readonly Cell[] enemyFrom;
    private readonly bool[] portalUsed;
    private bool spawnDissolving;

    public RuleModel(SolverLevel level)
    {
        this.level = level;
        enemyMoving = new bool[level.enemies.Count];
        enemyFrom = new Cell[level.enemies.Count];
        portalUsed = new bool[level.portals.Count];
    }

    /// <summary>
    /// Plays one input. False when the game would not take it as a turn (a step
    /// into a wall, a throw with nowhere to land, or the level is over); the
    /// state is then unchanged.
    /// </summary>
    public bool Apply(RuleState s, SolverMove move)
    {
        if (s.outcome != Outcome.Playing) return false;
        return move.isThrow ? Throw(s, move.direction, move.distance) : Step(s, move.direction);
    }

    // ---- the step ----

    private bool Step(RuleState s, Direction dir)
    {
        var og = s.player;
        var t = og + offsets[(int)dir];
        if (!Walkable(s, t)) return false;
        spawnDissolving = false;
        s.player = t;
        if (EnemyAt(s, t) >= 0)
        {
            s.outcome = Outcome.Lost;
            return true;
        }

        bool diedInLava = false;
        if (level.KindAt(t) == CellKind.Lava && !HasCorpse(s, t))
        {
            s.lives--;
            if (s.lives < 0 || s.spawnPointGone)
            {
                s.outcome = Outcome.Lost;
                return true;
            }
            s.corpses[level.LavaIndex(t)] = true;
            diedInLava = true;
        }

        // The step is announced: a corpse left behind dissolves, switches under the
        // character toggle, the goal is reached, the enemies decide their steps.
        Left(s, og);
        bool won = false;
        for (int i = 0; i < level.switches.Count; i++)
        {
            if (!level.switches[i].bySpawnPoint && level.switches[i].cell == t) Toggle(s, i);
        }
        if (level.IsGoal(t)) won = true;
        for (int i = 0; i < s.enemies.Length; i++) enemyMoving[i] = DecideEnemyStep(s, i);
        if (won)
        {
            s.outcome = Outcome.Won;
            return true;
        }

        // While the enemies wait to move: the respawn, or the trip through a portal.
        if (diedInLava)
        {
            if (spawnDissolving || s.spawnPointGone)
            {
                s.outcome = Outcome.Lost;
                return true;
            }
            s.player = s.spawnPoint;
            if (EnemyAt(s, s.player) >= 0)
            {
                s.outcome = Outcome.Lost;
                return true;
            }
            for (int i = 0; i < level.switches.Count; i++)
            {
                if (!level.switches[i].bySpawnPoint && level.switches[i].cell == s.player) Toggle(s, i);
            }
        }
        else
        {
            int portal = level.PortalAt(t);
            if (portal >= 0 && level.portals[portal].target >= 0 && !PortalTrip(s, level.portals[portal].target)) return true;
        }

        // The enemies arrive, one after the other.
        for (int i = 0; i < s.enemies.Length; i++)
        {
            if (!enemyMoving[i]) continue;
            var cell = s.enemies[i];
            Left(s, enemyFrom[i]);
            if (s.outcome == Outcome.Playing && cell == s.player)
            {
                s.outcome = Outcome.Lost;
                return true;
            }
            for (int k = 0; k < level.switches.Count; k++)
            {
                if (!level.switches[k].bySpawnPoint && level.switches[k].cell == cell) Toggle(s, k);
            }
            int portal = level.PortalAt(cell);
            if (portal >= 0 && level.portals[portal].target >= 0)
            {
                var to = level.portals[level.portals[portal].target].cell;
                s.enemies[i] = to;
                if (to == s.player)
                {
                    s.outcome = Outcome.Lost;
                    return true;
                }
            }
        }

        if (spawnDissolving)
        {
            // It reforms under the living character once the dissolve is over.
            s.spawnPoint = s.player;
            s.spawnPointGone = false;
        }
        return true;
    }

    /// <summary>The character arrives on the paired portal's cell; false when that ends the level.</summary>
    private bool PortalTrip(RuleState s, int target)
    {
        var to = level.portals[target].cell;
        if (!Walkable(s, to)) return true;
        var og = s.player;
        s.player = to;
        if (EnemyAt(s, to) >= 0)
        {
            s.outcome = Outcome.Lost;
            return false;
        }
        if (level.KindAt(to) == CellKind.Lava && !HasCorpse(s, to))
        {
            s.lives--;
            if (s.lives < 0 || s.spawnPointGone || spawnDissolving)
            {
                s.outcome = Outcome.Lost;
                return false;
            }
            s.corpses[level.LavaIndex(to)] = true;
            Left(s, og);
            s.player = s.spawnPoint;
            if (EnemyAt(s, s.player) >= 0)
            {
                s.outcome = Outcome.Lost;
                return false;
            }
            for (int i = 0; i < level.switches.Count; i++)
            {
                if (!level.switches[i].bySpawnPoint && level.switches[i].cell == s.player) Toggle(s, i);
            }
            return true;
        }
        Left(s, og);
        return true;
    }

    // ---- enemies ----

    private bool DecideEnemyStep(RuleState s, int i)
    {
        var next = s.enemies[i] + s.enemyWalk[i];
        if (EnemyBlocked(s, next))
        {
            // The turn stays even when the way back is blocked too.
            s.enemyWalk[i] = s.enemyWalk[i] * -1;
            next = s.enemies[i] + s.enemyWalk[i];
            if (EnemyBlocked(s, next)) return false;
        }
        enemyFrom[i] = s.enemies[i];
        s.enemies[i] = next;
        return true;
    }

    private bool EnemyBlocked(RuleState s, Cell c)
    {
        var kind = level.KindAt(c);
        if (kind == CellKind.None) return true;
        if ((kind == CellKind.Wall || kind == CellKind.Lava) && !HasCorpse(s, c)) return true;
        return WallRaisedAt(s, c);
    }

    // ---- the throw ----

    private bool Throw(RuleState s, Direction dir, int n)
    {
        if (!level.canThrow) return false;
        var d = offsets[(int)dir];
        var p = s.player;

        // The range ends before the first wall or too tight corner; empty cells are flown over.
        int range = n;
        for (int k = 1; k <= n; k++)
        {
            var c = p + d * k;
            if (level.KindAt(c) == CellKind.None) continue;
            if (CornerBlocked(s, c, d) || !Walkable(s, c))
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
        if (land == 0) return false;

        spawnDissolving = false;
        // It first comes back into the character, then flies out.
        s.spawnPoint = p;
        s.spawnPointGone = false;
        SpawnPointSwitches(s);

        Array.Clear(portalUsed);
        var og = p;
        var target = p + d * land;
        int maxFly = n;
        for (int guard = 0; guard <= level.portals.Count; guard++)
        {
            int steps = Math.Max(Math.Abs(target.x - og.x), Math.Abs(target.y - og.y));
            int entered = -1, at = 0;
            for (int k = 1; k <= steps; k++)
            {
                var c = og + d * k;
                int portal = level.PortalAt(c);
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
            target = e + d * FreeCellsFrom(s, e, d, maxFly);
            og = e;
        }

        var kind = level.KindAt(target);
        if (kind == CellKind.Floor || HasCorpse(s, target))
        {
            s.spawnPoint = target;
            int portal = level.PortalAt(target);
            if (portal >= 0 && !portalUsed[portal] && level.portals[portal].target >= 0)
            {
                // Come to rest on a portal without going through: it belongs on the other side.
                s.spawnPoint = level.portals[level.portals[portal].target].cell;
            }
        }
        else
        {
            s.spawnPoint = s.player;
        }
        // A wall that rose on the target while it flew dissolves it on landing.
        if (!s.spawnPointGone && WallRaisedAt(s, s.spawnPoint)) spawnDissolving = true;
        SpawnPointSwitches(s);
        // Its own switch raising a wall where it landed dissolves it; it reforms under the
        // character without any switch hearing of it.
        if (spawnDissolving) s.spawnPoint = s.player;
        return true;
    }

    private int FreeCellsFrom(RuleState s, Cell e, Cell d, int max)
    {
        if (max < 0) return 0;
        for (int k = 0; k <= max; k++)
        {
            var c = e + d * k;
            if (CornerBlocked(s, c, d) || !Walkable(s, c)) return k == 0 ? 0 : k - 1;
        }
        return max;
    }

    private bool CornerBlocked(RuleState s, Cell c, Cell d)
    {
        if (d.x == 0 || d.y == 0) return false;
        return !Walkable(s, c - new Cell(d.x, 0)) && !Walkable(s, c - new Cell(0, d.y));
    }

    // Held down exactly while the spawn point lies on it, judged when it lands or comes back.
    private void SpawnPointSwitches(RuleState s)
    {
        for (int i = 0; i < level.switches.Count; i++)
        {
            var sw = level.switches[i];
            if (!sw.bySpawnPoint) continue;
            bool onMe = !s.spawnPointGone && s.spawnPoint == sw.cell;
            if (onMe != s.switchActive[i]) Toggle(s, i);
        }
    }

    // ---- switches, walls, corpses ----

    /// <summary>Refused while the character or an enemy stands where one of its walls would rise.</summary>
    private void Toggle(RuleState s, int i)
    {
        var walls = level.switches[i].walls;
        foreach (int w in walls)
        {
            var c = level.walls[w].cell;
            if (c == s.player || EnemyAt(s, c) >= 0) return;
        }
        bool active = !s.switchActive[i];
        s.switchActive[i] = active;
        foreach (int w in walls)
        {
            if (active == level.walls[w].startsLowered)
            {
                s.wallRaised[w] = true;
                if (!s.spawnPointGone && s.spawnPoint == level.walls[w].cell) spawnDissolving = true;
            }
            else
            {
                s.wallRaised[w] = false;
            }
        }
    }

    /// <summary>Something left <paramref name="c"/>: a corpse there dissolves, and a spawn point lying on it with it.</summary>
    private void Left(RuleState s, Cell c)
    {
        int li = level.LavaIndex(c);
        if (li < 0 || !s.corpses[li]) return;
        s.corpses[li] = false;
        if (!s.spawnPointGone && s.spawnPoint == c) spawnDissolving = true;
    }

    private bool HasCorpse(RuleState s, Cell c)
    {
        int li = level.LavaIndex(c);
        return li >= 0 && s.corpses[li];
    }

    public bool Walkable(RuleState s, Cell c)
    {
        var kind = level.KindAt(c);
        return kind != CellKind.None && kind != CellKind.Wall && !WallRaisedAt(s, c);
    }

    private bool WallRaisedAt(RuleState s, Cell c)
    {
        for (int i = 0; i < level.walls.Count; i++)
        {
            if (s.wallRaised[i] && level.walls[i].cell == c) return true;
        }
        return false;
    }

    private static int EnemyAt(RuleState s, Cell c)
    {
        for (int i = 0; i < s.enemies.Length; i++)
        {
            if (s.enemies[i] == c) return i;
        }
        return -1;
    }
}
