using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

/// <summary>
/// The running game's state in the rules' terms: what the game asks the rules about
/// when a throw is taken, and what a run of the rules and a game run are compared by,
/// turn by turn (the honesty tests and the soak bot).
/// </summary>
public static class TurnStateReader
{
    public static TurnState Read(LevelLayout level, World world, GameManager gm, PlayerController player, Outcome outcome)
    {
        var s = TurnState.Empty(level);
        s.player = player.playerPos with { z = 0 };
        s.lives = player.lives;
        s.outcome = outcome;
        var sp = gm.theSpawnPoint;
        s.spawnPointGone = sp == null || sp.isDestroyed || sp.state == SpawnPointState.Dissolved;
        if (sp != null) s.spawnPoint = sp.tilePosition with { z = 0 };
        foreach (var corpse in CorpseController.activeCorpses)
        {
            var c = corpse.tilePosition with { z = 0 };
            if (level.LavaIndex(c) < 0) throw new InvalidOperationException($"a corpse lies on ({c.x},{c.y}), which is no lava");
            s.SetCorpse(level, c, true);
        }
        for (int i = 0; i < level.walls.Length; i++) s.SetWallRaised(level, i, WallObject.IsWallAt(level.walls[i].cell));
        var switches = world.FindObjectsOfType<SwitchObject>();
        for (int i = 0; i < level.switches.Length; i++)
        {
            var cell = level.switches[i].cell;
            var sw = switches.FirstOrDefault(w => w.tilemapPosition.x == cell.x && w.tilemapPosition.y == cell.y)
                ?? throw new InvalidOperationException($"no switch on ({cell.x},{cell.y})");
            s.SetSwitchActive(level, i, sw.active);
        }
        var enemies = EnemyController.activeEnemies;
        if (enemies.Count != level.enemies.Length) throw new InvalidOperationException($"the game has {enemies.Count} enemies, the layout {level.enemies.Length}");
        for (int i = 0; i < enemies.Count; i++)
        {
            s.SetEnemy(level, i, enemies[i].currentTilePosition with { z = 0 });
            var w = enemies[i].currentWalkDirection;
            s.SetEnemyWalk(level, i, (w.x, w.y) switch
            {
                (0, 1) => Direction.UP,
                (0, -1) => Direction.DOWN,
                (-1, 0) => Direction.LEFT,
                (1, 0) => Direction.RIGHT,
                _ => throw new InvalidOperationException($"an enemy walks ({w.x},{w.y}), which is no step"),
            });
        }
        return s;
    }
}
