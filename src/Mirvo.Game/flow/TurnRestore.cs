using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Flow;

/// <summary>
/// Puts the level's objects into a state the rules describe, all at once: the character
/// and its lives, the spawn point, corpses, walls, switches and enemies. Whatever the last
/// turn still had under way (a step, a flight, a respawn, an enemy's walk, a corpse
/// dissolving) is stopped first, so nothing of it lands afterwards. Afterwards the rules
/// read exactly <c>state</c> back from the game. Looks are left to the objects themselves,
/// which follow the undo's message.
/// </summary>
public static class TurnRestore
{
    public static void Apply(World world, GameManager gm, LevelLayout layout, TurnState state)
    {
        var level = GameSession.Of(world).level;
        level.numberOfEnemiesMoving = 0;
        level.enemiesTeleported.Clear();
        level.carriedLanding = null;
        level.carriedEnemyArrival = null;

        gm.player?.RestoreTo(state.player, state.lives);
        RestoreSpawnPoint(world, gm, state.spawnPoint, state.spawnPointGone);
        RestoreCorpses(world, level, layout, state);

        var walls = world.FindObjectsOfType<WallObject>();
        for (int i = 0; i < walls.Count && i < layout.walls.Length; i++) walls[i].StandRaised(state.WallRaised(layout, i));

        var switches = level.ruleSwitches;
        for (int i = 0; switches != null && i < switches.Length && i < layout.switches.Length; i++) switches[i].ShowActive(state.SwitchActive(layout, i));

        // In the order the rules' reading of the game takes them.
        var enemies = level.activeEnemies;
        for (int i = 0; i < enemies.Count && i < layout.enemies.Length; i++) enemies[i].RestoreTo(state.Enemy(layout, i), state.EnemyWalk(layout, i));

        foreach (var portal in world.FindObjectsOfType<PortalController>())
        {
            portal.used = false;
            portal.tpPlayerNext = false;
        }
    }

    private static void RestoreSpawnPoint(World world, GameManager gm, Cell cell, bool gone)
    {
        var sp = gm.theSpawnPoint;
        if ((sp == null || sp.isDestroyed) && !gone && !string.IsNullOrEmpty(gm.spawnPointObject))
        {
            // Thrown for the first time in a level that had none: it comes back as it lay.
            sp = world.Instantiate(gm.spawnPointObject)?.GetComponent<SpawnPointController>();
            gm.theSpawnPoint = sp;
        }
        if (sp != null && !sp.isDestroyed) sp.RestoreTo(cell, gone);
    }

    private static void RestoreCorpses(World world, LevelState level, LevelLayout layout, TurnState state)
    {
        var wanted = new List<Cell>();
        for (int y = 0; y < layout.height; y++)
        {
            for (int x = 0; x < layout.width; x++)
            {
                var c = new Cell(x, y);
                if (state.HasCorpse(layout, c)) wanted.Add(c);
            }
        }
        // Those already lying where they belong stay; the rest, dissolving ones included, go at once.
        foreach (var corpse in world.FindObjectsOfType<CorpseController>())
        {
            var at = corpse.tilePosition with { z = 0 };
            if (!corpse.destroyFlag && level.activeCorpses.Contains(corpse) && wanted.Remove(at)) continue;
            corpse.Vanish();
        }
        // Quietly: a body back in the lava is no new death for the tutorials.
        foreach (var c in wanted) CorpseController.Spawn(c, announce: false);
    }
}
