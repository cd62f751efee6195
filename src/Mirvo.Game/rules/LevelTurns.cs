using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// Where the running game asks the level's rules about a turn the moment it is taken.
/// The rules are read from the level the first time they are asked; a level they cannot
/// play leaves the game deciding on its own, as it did before it had them.
/// </summary>
public static partial class LevelTurns
{
    /// <summary>The rules of the level being played, or null when they cannot play it.</summary>
    public static TurnRules? RulesOf(World world, GameManager gm)
    {
        var level = GameSession.Of(world).level;
        if (level.rules != null || level.rulesRefused) return level.rules;
        if (gm.tilemap == null) return null;
        try
        {
            var rules = new TurnRules(LevelLayout.FromScene(world, gm.tilemap, world.scenes.activeScene.name));
            // In the layout's own orders: enemies as the world lists them, switches as the tile objects were set up.
            level.ruleEnemies = world.FindObjectsOfType<EnemyController>().ToArray();
            level.ruleSwitches = world.FindObjectsOfType<TileUpdater>().OfType<SwitchObject>().ToArray();
            level.rules = rules;
        }
        catch (LevelLayoutException e)
        {
            level.rulesRefused = true;
            Log.Warning($"The rules cannot play the level \"{world.scenes.activeScene.name}\" ({e.Message}); the game decides its turns on its own.");
        }
        return level.rules;
    }

    /// <summary>The turn a move makes from the game's state as it stands; null when the rules cannot say or refuse it.</summary>
    public static TurnEvents? Decide(World world, GameManager gm, Move move)
    {
        var rules = RulesOf(world, gm);
        if (rules == null || gm.player == null) return null;
        var level = GameSession.Of(world).level;
        level.turnEvents ??= new TurnEvents();
        level.stateBeforeLastTurn = null;
        // A wall raised where the level has none, or the like, is a state the rules have no word for.
        foreach (var c in level.raisedWalls)
        {
            if (rules.level.FirstWallAt(c with { z = 0 }) < 0) return null;
        }
        TurnState state;
        try
        {
            state = TurnStateReader.Read(rules.level, world, gm, gm.player, Outcome.Playing);
        }
        catch (InvalidOperationException)
        {
            return null;
        }
        level.stateBeforeLastTurn = state;
        level.lastTurn = rules.Apply(ref state, move, level.turnEvents) ? level.turnEvents : null;
        return level.lastTurn;
    }

    /// <summary>
    /// What the rules decided for <paramref name="enemy"/>'s arrival in the turn being played:
    /// whether it eats the character where it arrives, and whether a portal there carries it on.
    /// False when the turn the rules decided does not cover this arrival (they were not asked,
    /// or the level was lost before it); the game then judges by itself.
    /// </summary>
    public static bool ArrivalDecision(World world, EnemyController enemy, out bool eats, out bool trips) =>
        ArrivalDecision(world, enemy, out eats, out trips, out _);

    /// <summary>As above, and whether the enemy comes out of the portal onto the character and eats it there.</summary>
    public static bool ArrivalDecision(World world, EnemyController enemy, out bool eats, out bool trips, out bool tripEats)
    {
        eats = trips = tripEats = false;
        var level = GameSession.Of(world).level;
        int index = level.lastTurn == null || level.ruleEnemies == null ? -1 : Array.IndexOf(level.ruleEnemies, enemy);
        if (index < 0) return false;
        bool arrived = false;
        foreach (var e in level.lastTurn!.all)
        {
            if (e.index != index) continue;
            if (e.kind == TurnEventKind.EnemyArrived) arrived = true;
            else if (!arrived) continue;
            else if (e.kind == TurnEventKind.Eaten && !trips) eats = true;
            else if (e.kind == TurnEventKind.Eaten) tripEats = true;
            else if (e.kind == TurnEventKind.EnemyTeleported) trips = true;
        }
        return arrived;
    }

    /// <summary>Forgets the turn under way: the level was reset or left.</summary>
    public static void Forget(World world)
    {
        var level = GameSession.Of(world).level;
        level.lastTurn = null;
        level.stepTurn = null;
        level.stateBeforeLastTurn = null;
    }

    /// <summary>
    /// The decisions the character's step leaves to the enemies and the switches under it, while
    /// the step is being announced: the enemies decide first and the switches then react, as one
    /// turn goes, whichever of them hears the step first.
    /// </summary>
    public static void BeginStep(World world, GameManager gm, Direction direction)
    {
        var level = GameSession.Of(world).level;
        level.stepTurn = Decide(world, gm, Move.Step(direction));
    }

    public static void EndStep(World world) => GameSession.Of(world).level.stepTurn = null;

    /// <summary>What the rules decided for <paramref name="enemy"/> as the step was announced; false when they were not asked.</summary>
    public static bool EnemyDecision(World world, EnemyController enemy, out bool steps, out Cell to, out Direction walk)
    {
        steps = false;
        to = default;
        walk = default;
        var level = GameSession.Of(world).level;
        int index = level.stepTurn == null || level.ruleEnemies == null ? -1 : Array.IndexOf(level.ruleEnemies, enemy);
        if (index < 0) return false;
        bool turned = false;
        foreach (var e in level.stepTurn!.all)
        {
            if (e.index != index) continue;
            if (e.kind == TurnEventKind.EnemyTurned)
            {
                walk = (Direction)e.value;
                turned = true;
            }
            else if (e.kind == TurnEventKind.EnemyStepped)
            {
                steps = true;
                to = e.to;
                if (!turned) walk = DirectionOf(e.to - e.from);
                return true;
            }
            // Arrivals belong to later in the turn.
            else if (e.kind is TurnEventKind.EnemyArrived or TurnEventKind.EnemyTeleported) break;
        }
        if (!turned) walk = DirectionOf(enemy.currentWalkDirection);
        return true;
    }

    /// <summary>What the rules decided for <paramref name="sw"/> under the step; false when they were not asked or have no word on it.</summary>
    public static bool SwitchDecision(World world, SwitchObject sw, out bool toggles)
    {
        toggles = false;
        var level = GameSession.Of(world).level;
        int index = level.stepTurn == null || level.ruleSwitches == null ? -1 : Array.IndexOf(level.ruleSwitches, sw);
        if (index < 0) return false;
        foreach (var e in level.stepTurn!.all)
        {
            // The step's own reactions end where the respawn, the portal trip or the enemies' arrivals begin.
            if (e.kind is TurnEventKind.Respawned or TurnEventKind.Teleported or TurnEventKind.EnemyArrived) break;
            if (e.index != index) continue;
            if (e.kind == TurnEventKind.SwitchToggled) { toggles = true; return true; }
            if (e.kind == TurnEventKind.SwitchRefused) return true;
        }
        return false;
    }

    /// <summary>
    /// What the rules decided for <paramref name="sw"/> when <paramref name="enemy"/> arrived on it,
    /// or (with no enemy) when the character came back on it after the lava; false when the turn
    /// the rules decided does not cover that.
    /// </summary>
    public static bool ArrivalSwitchDecision(World world, SwitchObject sw, EnemyController? enemy, out bool toggles)
    {
        toggles = false;
        var level = GameSession.Of(world).level;
        if (level.lastTurn == null || level.ruleSwitches == null || level.ruleEnemies == null) return false;
        int index = Array.IndexOf(level.ruleSwitches, sw);
        int who = enemy == null ? -1 : Array.IndexOf(level.ruleEnemies, enemy);
        if (index < 0 || (enemy != null && who < 0)) return false;
        bool opened = false;
        foreach (var e in level.lastTurn.all)
        {
            if (!opened)
            {
                opened = enemy == null ? e.kind == TurnEventKind.Respawned : e.kind == TurnEventKind.EnemyArrived && e.index == who;
                continue;
            }
            // The next arrival, trip or respawn is another's reaction.
            if (e.kind is TurnEventKind.EnemyArrived or TurnEventKind.EnemyTeleported or TurnEventKind.Teleported or TurnEventKind.Respawned) break;
            if (e.index != index) continue;
            if (e.kind == TurnEventKind.SwitchToggled) { toggles = true; return true; }
            if (e.kind == TurnEventKind.SwitchRefused) return true;
        }
        return opened;
    }

    private static Direction DirectionOf(Cell offset) => (offset.x, offset.y) switch
    {
        (0, 1) => Direction.UP,
        (0, -1) => Direction.DOWN,
        (-1, 0) => Direction.LEFT,
        _ => Direction.RIGHT,
    };
}
