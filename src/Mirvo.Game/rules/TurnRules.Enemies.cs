using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

// The enemies: each decides its step the moment the character's step is announced,
// and arrives later, when the cell it reaches reacts.
public sealed partial class TurnRules
{
    /// <summary>Walks on, or turns where the way ahead is blocked; true when it will move.</summary>
    private bool DecideEnemyStep(int i)
    {
        var at = s.Enemy(level, i);
        var walk = s.EnemyWalk(level, i);
        var next = at + Offset(walk);
        if (EnemyBlocked(next))
        {
            // The turn stays even when the way back is blocked too: next turn tries this way first.
            walk = Reverse(walk);
            s.SetEnemyWalk(level, i, walk);
            events.Add(TurnEventKind.EnemyTurned, i, at, at, (int)walk);
            next = at + Offset(walk);
            if (EnemyBlocked(next)) return false;
        }
        enemyFrom[i] = at;
        s.SetEnemy(level, i, next);
        events.Add(TurnEventKind.EnemyStepped, i, at, next);
        return true;
    }

    /// <summary>No tile, a wall or lava tile without a corpse, or a raised wall; other enemies and the character are no obstacle.</summary>
    private bool EnemyBlocked(Cell c)
    {
        var kind = level.KindAt(c);
        if (kind == CellKind.None) return true;
        if ((kind == CellKind.Wall || kind == CellKind.Lava) && !HasCorpse(c)) return true;
        return WallRaisedAt(c);
    }

    private static Direction Reverse(Direction d) => d switch
    {
        Direction.UP => Direction.DOWN,
        Direction.DOWN => Direction.UP,
        Direction.LEFT => Direction.RIGHT,
        _ => Direction.LEFT,
    };

    /// <summary>
    /// The enemy's step is over: the corpse it left dissolves, it eats a character standing
    /// there, toggles the switches there, and a portal there carries it on; false when the
    /// level is lost.
    /// </summary>
    private bool EnemyArrives(int i)
    {
        var cell = s.Enemy(level, i);
        events.Add(TurnEventKind.EnemyArrived, i, enemyFrom[i], cell);
        Left(enemyFrom[i]);
        if (cell == s.player)
        {
            events.Add(TurnEventKind.Eaten, i, cell, cell);
            Lose();
            return false;
        }
        ToggleSwitchesAt(cell);
        int portal = level.PortalAt(cell);
        if (portal < 0 || level.portals[portal].target < 0) return true;
        // Arriving through a portal is no step: no switch there hears of it.
        var to = level.portals[level.portals[portal].target].cell;
        s.SetEnemy(level, i, to);
        events.Add(TurnEventKind.EnemyTeleported, i, cell, to);
        if (to != s.player) return true;
        events.Add(TurnEventKind.Eaten, i, to, to);
        Lose();
        return false;
    }
}
