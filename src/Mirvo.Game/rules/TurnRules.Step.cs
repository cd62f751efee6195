using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

// The character's step, and what follows it: respawn, portal trip, the enemies' arrival.
public sealed partial class TurnRules
{
    private bool Step(Direction dir)
    {
        var og = s.player;
        var t = og + Offset(dir);
        if (!Walkable(t))
        {
            events.Add(TurnEventKind.Bumped, -1, og, t);
            return false;
        }
        s.player = t;
        events.Add(TurnEventKind.Stepped, -1, og, t);
        int enemy = EnemyAt(t);
        if (enemy >= 0)
        {
            events.Add(TurnEventKind.Eaten, enemy, t, t);
            Lose();
            return true;
        }

        bool diedInLava = false;
        if (level.KindAt(t) == CellKind.Lava && !HasCorpse(t))
        {
            if (!DieInLava(t)) return true;
            diedInLava = true;
        }

        // The step is announced: the corpse left behind dissolves first, then the enemies
        // decide their steps, then the switches and the goal under the character react.
        Left(og);
        for (int i = 0; i < enemyMoving.Length; i++) enemyMoving[i] = DecideEnemyStep(i);
        ToggleSwitchesAt(t);
        if (level.IsGoal(t))
        {
            s.outcome = Outcome.Won;
            events.Add(TurnEventKind.Won, t);
            return true;
        }

        // While the enemies wait to move: the respawn, or the trip through a portal.
        if (diedInLava)
        {
            if (!Respawn()) return true;
        }
        else
        {
            int portal = level.PortalAt(t);
            if (portal >= 0 && level.portals[portal].target >= 0 && !PortalTrip(portal)) return true;
        }

        for (int i = 0; i < enemyMoving.Length; i++)
        {
            if (enemyMoving[i] && !EnemyArrives(i)) return true;
        }

        // The dissolve outlasts the turn; it reforms under the living character.
        if (spawnDissolving)
        {
            s.spawnPoint = s.player;
            s.spawnPointGone = false;
            events.Add(TurnEventKind.SpawnPointReformed, s.player);
        }
        return true;
    }

    /// <summary>A life lost in the lava of <paramref name="c"/>, and a corpse left there; false when that was the last chance.</summary>
    private bool DieInLava(Cell c)
    {
        int left = s.lives - 1;
        events.Add(TurnEventKind.DiedInLava, c, Math.Max(left, 0));
        // Only a resting spawn point takes the character back.
        if (left < 0 || s.spawnPointGone || spawnDissolving)
        {
            s.lives = 0;
            Lose();
            return false;
        }
        s.lives = left;
        if (level.leavesCorpses)
        {
            s.SetCorpse(level, c, true);
            events.Add(TurnEventKind.CorpseLaid, c);
        }
        return true;
    }

    /// <summary>The character comes back on the spawn point; false when that ends the level.</summary>
    private bool Respawn()
    {
        // A spawn point dissolving when the respawn is due ends dissolved, with nobody to reform under.
        if (spawnDissolving || s.spawnPointGone)
        {
            Lose();
            return false;
        }
        s.player = s.spawnPoint;
        events.Add(TurnEventKind.Respawned, s.player);
        int enemy = EnemyAt(s.player);
        if (enemy >= 0)
        {
            events.Add(TurnEventKind.Eaten, enemy, s.player, s.player);
            Lose();
            return false;
        }
        ToggleSwitchesAt(s.player);
        return true;
    }

    /// <summary>
    /// The step animation into the portal has ended: the character arrives on the paired
    /// portal's cell, with a step's checks but no turn for the enemies; false when that
    /// ends the level. A blocked partner keeps the character where it is.
    /// </summary>
    private bool PortalTrip(int portal)
    {
        var to = level.portals[level.portals[portal].target].cell;
        if (!Walkable(to)) return true;
        var og = s.player;
        s.player = to;
        events.Add(TurnEventKind.Teleported, portal, og, to);
        int enemy = EnemyAt(to);
        if (enemy >= 0)
        {
            events.Add(TurnEventKind.Eaten, enemy, to, to);
            Lose();
            return false;
        }
        if (level.KindAt(to) == CellKind.Lava && !HasCorpse(to))
        {
            if (!DieInLava(to)) return false;
            Left(og);
            return Respawn();
        }
        Left(og);
        return true;
    }
}
