using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Solver;

/// <summary>
/// The running game's state in the rule model's terms, so a model run and a game run
/// can be compared turn by turn (the honesty tests and the soak bot both do).
/// </summary>
public static class GameStateReader
{
    public static RuleState Read(SolverLevel level, World world, GameManager gm, PlayerController player, Outcome outcome)
    {
        var s = new RuleState(level)
        {
            player = player.playerPos with { z = 0 },
            lives = player.lives,
            outcome = outcome,
        };
        var sp = gm.theSpawnPoint;
        s.spawnPointGone = sp == null || sp.isDestroyed || sp.state == SpawnPointState.Dissolved;
        if (sp != null) s.spawnPoint = sp.tilePosition with { z = 0 };
        foreach (var corpse in CorpseController.activeCorpses)
        {
            int li = level.LavaIndex(corpse.tilePosition with { z = 0 });
            if (li < 0) throw new InvalidOperationException($"a corpse lies on ({corpse.tilePosition.x},{corpse.tilePosition.y}), which is no lava");
            s.corpses[li] = true;
        }
        for (int i = 0; i < level.walls.Count; i++) s.wallRaised[i] = WallObject.IsWallAt(level.walls[i].cell);
        var switches = world.FindObjectsOfType<SwitchObject>();
        for (int i = 0; i < level.switches.Count; i++)
        {
            var cell = level.switches[i].cell;
            var sw = switches.FirstOrDefault(w => w.tilemapPosition.x == cell.x && w.tilemapPosition.y == cell.y)
                ?? throw new InvalidOperationException($"no switch on ({cell.x},{cell.y})");
            s.switchActive[i] = sw.active;
        }
        var enemies = EnemyController.activeEnemies;
        if (enemies.Count != s.enemies.Length) throw new InvalidOperationException($"the game has {enemies.Count} enemies, the map {s.enemies.Length}");
        for (int i = 0; i < enemies.Count; i++)
        {
            s.enemies[i] = enemies[i].currentTilePosition with { z = 0 };
            s.enemyWalk[i] = enemies[i].currentWalkDirection with { z = 0 };
        }
        return s;
    }
}
