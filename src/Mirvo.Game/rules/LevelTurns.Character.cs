using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Rules;

/// <summary>What an entry into a cell comes to, as the rules decided it with the turn.</summary>
public enum Entry : byte
{
    /// <summary>A wall, or no tile: the character stays.</summary>
    Bumped,
    /// <summary>It stands on the cell.</summary>
    Walked,
    /// <summary>An enemy stands there and eats it.</summary>
    Eaten,
    /// <summary>Lava: a life lost and a corpse laid; it comes back on the spawn point.</summary>
    DiedToRespawn,
    /// <summary>Lava with no life or spawn point left: the level is lost.</summary>
    DiedForGood,
}

// The character's own part of the turn: its entry into a cell (by a step or a portal),
// the trip through a portal it stepped on, and its respawn after the lava.
public static partial class LevelTurns
{
    /// <summary>
    /// How the character's entry into <paramref name="cell"/> ends, read from the turn the rules
    /// decided: the step's entry, or with <paramref name="teleport"/> the entry a portal gives.
    /// False when the turn does not cover it; the game then judges by itself.
    /// </summary>
    public static bool EntryDecision(World world, Cell cell, bool teleport, out Entry entry)
    {
        entry = Entry.Bumped;
        var turn = GameSession.Of(world).level.lastTurn;
        if (turn == null) return false;
        var all = turn.all;
        int i = 0;
        var opening = teleport ? TurnEventKind.Teleported : TurnEventKind.Stepped;
        for (; i < all.Length; i++)
        {
            var e = all[i];
            if (!teleport && e.kind == TurnEventKind.Bumped && e.to == cell) return true;
            if (e.kind == opening && e.to == cell) break;
        }
        if (i == all.Length) return false;
        entry = Entry.Walked;
        for (i++; i < all.Length; i++)
        {
            switch (all[i].kind)
            {
                case TurnEventKind.Eaten:
                    entry = Entry.Eaten;
                    return true;
                case TurnEventKind.DiedInLava:
                    bool laid = i + 1 < all.Length && all[i + 1].kind == TurnEventKind.CorpseLaid;
                    entry = laid ? Entry.DiedToRespawn : Entry.DiedForGood;
                    return true;
                // What follows belongs to the rest of the turn, not to this entry.
                case TurnEventKind.CorpseDissolved or TurnEventKind.EnemyTurned or TurnEventKind.EnemyStepped
                    or TurnEventKind.SwitchToggled or TurnEventKind.SwitchRefused or TurnEventKind.WallRaised
                    or TurnEventKind.WallLowered or TurnEventKind.Won or TurnEventKind.Teleported
                    or TurnEventKind.EnemyArrived or TurnEventKind.SpawnPointDissolving:
                    return true;
            }
        }
        return true;
    }

    /// <summary>Whether the portal the character stepped on carries it; false when the turn does not say.</summary>
    public static bool TripDecision(World world, Cell portal, out bool trips)
    {
        trips = false;
        var turn = GameSession.Of(world).level.lastTurn;
        if (turn == null) return false;
        bool stepped = false;
        foreach (var e in turn.all)
        {
            if (e.kind == TurnEventKind.Stepped && e.to == portal) stepped = true;
            else if (stepped && e.kind == TurnEventKind.Teleported && e.from == portal)
            {
                trips = true;
                return true;
            }
        }
        return stepped;
    }

    /// <summary>
    /// Whether the character comes back after dying in the lava this turn, and whether an enemy
    /// eats it where it comes back; false when the turn does not say.
    /// </summary>
    public static bool RespawnDecision(World world, out bool respawns, out bool eaten)
    {
        respawns = eaten = false;
        var turn = GameSession.Of(world).level.lastTurn;
        if (turn == null) return false;
        bool died = false;
        foreach (var e in turn.all)
        {
            if (e.kind == TurnEventKind.DiedInLava) died = true;
            else if (!died) continue;
            else if (e.kind == TurnEventKind.Respawned) respawns = true;
            else if (respawns && e.kind == TurnEventKind.Eaten) { eaten = true; break; }
            // Anything the respawned character does after this is no part of its return.
            else if (respawns && e.kind is TurnEventKind.SwitchToggled or TurnEventKind.SwitchRefused or TurnEventKind.EnemyArrived) break;
        }
        return died;
    }
}
