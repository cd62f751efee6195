using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.Rules;

// Reading the layout from a level scene the game has started, in the game's own terms:
// its tile rules, and the fields of its objects as the loader and the scene's start left them.
public sealed partial class LevelLayout
{
    /// <summary>
    /// The layout of the level the world plays, read once the scene has started (every object
    /// on its cell, the spawn point placed). Throws <see cref="LevelLayoutException"/> for a
    /// level whose designer data the rules do not play as the game would.
    /// </summary>
    public static LevelLayout FromScene(World world, Tilemap grid, string name)
    {
        var range = grid.UsedCellRange();
        if (range.min.x < 0 || range.min.y < 0) throw new LevelLayoutException("it has tiles left of or below the map's first cell");
        var player = world.FindObjectOfType<PlayerController>() ?? throw new LevelLayoutException("it has no player");
        CheckPlayer(player);
        var spawn = world.FindObjectOfType<SpawnPointController>();
        Cell? spawnCell = null;
        if (spawn != null)
        {
            if (DesignerProblem(spawn) is { } problem) throw new LevelLayoutException("its spawn point " + problem);
            if (spawn.state is not (SpawnPointState.Idle or SpawnPointState.Dissolved)) throw new LevelLayoutException($"its spawn point starts {spawn.state}; it must start lying on its cell or dissolved");
            if (spawn.state == SpawnPointState.Idle) spawnCell = Flat(spawn.tilePosition);
        }

        var wallObjects = world.FindObjectsOfType<WallObject>();
        var wallIndex = new Dictionary<WallObject, int>();
        var walls = new WallInfo[wallObjects.Count];
        for (int i = 0; i < walls.Length; i++)
        {
            wallIndex[wallObjects[i]] = i;
            walls[i] = new WallInfo(Flat(wallObjects[i].tilemapPosition), wallObjects[i].startsLowered);
        }

        // Tile objects react to a step in the order the game set them up.
        var tileObjects = world.FindObjectsOfType<TileUpdater>();
        var switches = new List<SwitchInfo>();
        var portalObjects = new List<PortalController>();
        var goals = new List<Cell>();
        foreach (var t in tileObjects)
        {
            switch (t)
            {
                case SwitchObject sw:
                    var linked = new int[sw.wallsToDeactivate.Count];
                    for (int k = 0; k < linked.Length; k++)
                    {
                        if (!wallIndex.TryGetValue(sw.wallsToDeactivate[k], out linked[k])) throw new LevelLayoutException($"the switch \"{sw.name}\" moves a wall that is not in play");
                    }
                    switches.Add(new SwitchInfo(Flat(sw.tilemapPosition), linked, sw is SpawnPointInfluencableSwitch));
                    break;
                case PortalController p:
                    portalObjects.Add(p);
                    break;
                case GoalObject g:
                    goals.Add(Flat(g.tilemapPosition));
                    break;
            }
        }
        var portals = new PortalInfo[portalObjects.Count];
        for (int i = 0; i < portals.Length; i++)
        {
            var target = portalObjects[i].targetPortal;
            portals[i] = new PortalInfo(Flat(portalObjects[i].tilemapPosition), target == null ? -1 : portalObjects.IndexOf(target));
        }

        var enemyObjects = world.FindObjectsOfType<EnemyController>();
        var enemies = new EnemyInfo[enemyObjects.Count];
        for (int i = 0; i < enemies.Length; i++)
        {
            var e = enemyObjects[i];
            enemies[i] = new EnemyInfo(Flat(e.currentTilePosition), WalkOf(e));
        }

        // Objects may stand beyond the last painted tile, on cells that have none.
        int width = range.max.x, height = range.max.y;
        void Reach(Cell c)
        {
            width = Math.Max(width, c.x + 1);
            height = Math.Max(height, c.y + 1);
        }
        Reach(player.playerPos);
        if (spawnCell is { } sc) Reach(sc);
        foreach (var w in walls) Reach(w.cell);
        foreach (var sw in switches) Reach(sw.cell);
        foreach (var p in portals) Reach(p.cell);
        foreach (var e in enemies) Reach(e.cell);
        foreach (var g in goals) Reach(g);
        if (width > MaxSide || height > MaxSide) throw new LevelLayoutException($"it is larger than {MaxSide} cells on a side");
        var kinds = new CellKind[Math.Max(width, 1) * Math.Max(height, 1)];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) kinds[y * width + x] = KindOf(grid.TileAt(new Cell(x, y)));
        }

        var layout = new LevelLayout(name, Math.Max(width, 1), Math.Max(height, 1), kinds, Flat(player.playerPos), player.lives, player.hasThrowSpawnPointAbility, player.maxThrowDist,
            spawnCell, walls, switches.ToArray(), portals, enemies, goals.ToArray());
        layout.CheckCells();
        return layout;
    }

    /// <summary>The respawn must come before the enemies start their steps, as it does at the game's own timings.</summary>
    public const float MaxRespawnSeconds = EnemyController.timeToWaitBeforeMove;

    /// <summary>A dissolve outlasts the enemies' wait and step (0.3 s and 0.5 s).</summary>
    public const float MinDissolveSeconds = 1f;

    private static void CheckPlayer(PlayerController p)
    {
        if (DesignerProblem(p) is { } problem) throw new LevelLayoutException(problem);
    }

    /// <summary>
    /// Why the rules cannot play an object with these designer values, or null when they can.
    /// Every field a map may set on the character or the spawn point that changes what happens
    /// is either played by the rules or refused here; the level loader asks the same question
    /// of a map before it opens it.
    /// </summary>
    public static string? DesignerProblem(Component c)
    {
        switch (c)
        {
            case PlayerController p:
                if (p.lives is < 0 or > 255) return $"has {p.lives} lives; the rules take 0 to 255";
                if (p.hasThrowSpawnPointAbility && p.maxThrowDist is < 1 or > Move.MaxThrowDistance)
                {
                    return $"throws at most {p.maxThrowDist} cells; the rules take 1 to {Move.MaxThrowDistance} (or no throw at all: hasThrowSpawnPointAbility false)";
                }
                if (!(p.respawnTime >= 0f && p.respawnTime < MaxRespawnSeconds))
                {
                    return $"respawns after {p.respawnTime} s; the rules respawn before the enemies move, so it must be under {MaxRespawnSeconds} s";
                }
                return null;
            case SpawnPointController s:
                if (!(s.dissolveTime >= MinDissolveSeconds))
                {
                    return $"dissolves in {s.dissolveTime} s; the rules let a dissolve outlast the enemies' steps, which take at least {MinDissolveSeconds} s";
                }
                return null;
            default:
                return null;
        }
    }

    // Negative cells: objects left of or below the map.
    private void CheckCells()
    {
        if (!Inside(playerStart)) throw new LevelLayoutException($"the player stands outside the map, on ({playerStart.x},{playerStart.y})");
        if (!spawnStartGone && !Inside(spawnStart)) throw new LevelLayoutException("the spawn point lies outside the map");
        foreach (var w in walls) Check(w.cell, "a wall");
        foreach (var sw in switches) Check(sw.cell, "a switch");
        foreach (var p in portals) Check(p.cell, "a portal");
        foreach (var e in enemies) Check(e.cell, "an enemy");
        foreach (var g in goals) Check(g, "the goal");
    }

    private void Check(Cell c, string what)
    {
        if (!Inside(c)) throw new LevelLayoutException($"{what} stands outside the map, on ({c.x},{c.y})");
    }

    private static Cell Flat(Cell c) => c with { z = 0 };

    private static Direction WalkOf(EnemyController e)
    {
        var w = e.currentWalkDirection;
        return (w.x, w.y) switch
        {
            (0, 1) => Direction.UP,
            (0, -1) => Direction.DOWN,
            (-1, 0) => Direction.LEFT,
            (1, 0) => Direction.RIGHT,
            _ => throw new LevelLayoutException($"the enemy \"{e.name}\" has no walking direction yet (read the layout once the level has started)"),
        };
    }

    /// <summary>A tile by the names the game's cell rules use.</summary>
    public static CellKind KindOf(Tile? tile)
    {
        if (tile == null) return CellKind.None;
        if (GameManager.TileIsLava(tile)) return CellKind.Lava;
        if (tile.name is TileNames.Wall or TileNames.BlackWall or TileNames.BlackWallRim) return CellKind.Wall;
        return tile.name == TileNames.Target ? CellKind.Target : CellKind.Floor;
    }
}
