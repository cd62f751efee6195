using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// The spawn point's flight as the rules decide it the moment a throw is taken: the
/// portals that carry it (where it enters each and where it comes out) and the cell its
/// last leg ends on. The flight then only shows this, so a long frame that carries the
/// blob past a portal in one jump cannot change where it goes.
/// </summary>
public sealed class FlightPlan
{
    /// <summary>The portals passed, in order: the cell entered and the partner's cell it leaves from.</summary>
    public readonly List<(Cell entry, Cell exit)> hops = new();

    /// <summary>Where the last leg ends, before the landing rules (lava, a portal to rest on) apply.</summary>
    public Cell target;

    /// <summary>It cannot rest on <see cref="target"/> (lava, the goal) and flies back into the character.</summary>
    public bool fallsIn;

    /// <summary>It rests on a portal it did not pass through, and the portal moves it on to its partner.</summary>
    public bool carried;

    /// <summary>A wall has risen where it comes to rest, and it dissolves as it lands.</summary>
    public bool dissolvesOnLanding;

    /// <summary>
    /// Asks the level's rules about a throw from the game's state as it stands; false when they
    /// cannot say (a level they cannot play, or a throw they would refuse), and the flight then
    /// finds its own way as it always did.
    /// </summary>
    public static bool TryDecide(World world, GameManager gm, Direction direction, int distance, FlightPlan into)
    {
        into.hops.Clear();
        into.fallsIn = into.carried = into.dissolvesOnLanding = false;
        if (distance < 1 || distance > Move.MaxThrowDistance) return false;
        var events = LevelTurns.Decide(world, gm, Move.Throw(direction, distance));
        if (events == null) return false;
        bool flew = false, landed = false;
        foreach (var e in events.all)
        {
            switch (e.kind)
            {
                case TurnEventKind.SpawnPointLanded:
                    landed = true;
                    break;
                case TurnEventKind.SpawnPointFellIn:
                    into.fallsIn = landed = true;
                    break;
                case TurnEventKind.SpawnPointCarried:
                    into.carried = true;
                    break;
                // Dissolving on landing, not later when a switch it lands on raises a wall under it.
                case TurnEventKind.SpawnPointDissolving when landed && !into.dissolvesOnLanding:
                    into.dissolvesOnLanding = true;
                    break;
                case TurnEventKind.SwitchToggled or TurnEventKind.SwitchRefused when landed:
                    landed = false;
                    break;
                case TurnEventKind.SpawnPointFlew:
                    into.target = e.to;
                    flew = true;
                    break;
                case TurnEventKind.SpawnPointHopped:
                    into.hops.Add((e.from, e.to));
                    break;
            }
        }
        return flew;
    }
}
