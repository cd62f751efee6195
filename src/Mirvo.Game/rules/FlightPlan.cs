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

    /// <summary>
    /// Asks the level's rules about a throw from the game's state as it stands; false when they
    /// cannot say (a level they cannot play, or a throw they would refuse), and the flight then
    /// finds its own way as it always did.
    /// </summary>
    public static bool TryDecide(World world, GameManager gm, Direction direction, int distance, FlightPlan into)
    {
        into.hops.Clear();
        var rules = RulesOf(world, gm);
        if (rules == null || gm.player == null) return false;
        if (distance < 1 || distance > Move.MaxThrowDistance) return false;
        var state = TurnStateReader.Read(rules.level, world, gm, gm.player, Outcome.Playing);
        var level = GameSession.Of(world).level;
        level.turnEvents ??= new TurnEvents();
        var events = level.turnEvents;
        if (!rules.Apply(ref state, Move.Throw(direction, distance), events)) return false;
        bool flew = false;
        foreach (var e in events.all)
        {
            switch (e.kind)
            {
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

    private static TurnRules? RulesOf(World world, GameManager gm)
    {
        var level = GameSession.Of(world).level;
        if (level.rules != null || level.rulesRefused) return level.rules;
        if (gm.tilemap == null) return null;
        try
        {
            level.rules = new TurnRules(LevelLayout.FromScene(world, gm.tilemap, world.scenes.activeScene.name));
        }
        catch (LevelLayoutException e)
        {
            level.rulesRefused = true;
            Log.Warning($"The rules cannot play the level \"{world.scenes.activeScene.name}\" ({e.Message}); its spawn point finds its own way through portals.");
        }
        return level.rules;
    }
}
