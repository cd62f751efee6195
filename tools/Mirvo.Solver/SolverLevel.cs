using Mirvo.Engine;
using Mirvo.Engine.Tiled;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Solver;

/// <summary>
/// The parts of a level map that decide outcomes, read with the game's own Tiled
/// reader and cell placement: tiles by kind, where everything starts, and how
/// switches, walls and portals are linked.
/// </summary>
public sealed class SolverLevel
{
    public readonly record struct WallInfo(Cell cell, bool startsLowered);

    public readonly record struct SwitchInfo(Cell cell, int[] walls, bool bySpawnPoint);

    public readonly record struct PortalInfo(Cell cell, int target);

    public readonly record struct EnemyInfo(Cell cell, Cell walk);

    public readonly string name;
    public readonly int width;
    public readonly int height;
    private readonly CellKind[] kinds;
    /// <summary>Per cell: the index of its lava cell (corpse bit), or -1.</summary>
    private readonly int[] lavaIndex;
    private readonly int[] portalAt;
    private readonly bool[] goalAt;
    public readonly int lavaCount;

    public Cell playerStart;
    public Cell spawnStart;
    public int lives = 3;
    public bool canThrow = true;
    public readonly List<WallInfo> walls = new();
    public readonly List<SwitchInfo> switches = new();
    public readonly List<PortalInfo> portals = new();
    public readonly List<EnemyInfo> enemies = new();
    public readonly List<Cell> goals = new();

    private SolverLevel(string name, int width, int height, CellKind[] kinds)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        this.kinds = kinds;
        lavaIndex = new int[kinds.Length];
        portalAt = new int[kinds.Length];
        goalAt = new bool[kinds.Length];
        Array.Fill(portalAt, -1);
        for (int i = 0; i < kinds.Length; i++) lavaIndex[i] = kinds[i] == CellKind.Lava ? lavaCount++ : -1;
    }

    public CellKind KindAt(Cell c) => Inside(c) ? kinds[c.y * width + c.x] : CellKind.None;

    public int LavaIndex(Cell c) => Inside(c) ? lavaIndex[c.y * width + c.x] : -1;

    public int PortalAt(Cell c) => Inside(c) ? portalAt[c.y * width + c.x] : -1;

    public bool IsGoal(Cell c) => Inside(c) && goalAt[c.y * width + c.x];

    public bool Inside(Cell c) => c.x >= 0 && c.y >= 0 && c.x < width && c.y < height;

    /// <summary>Reads a level map; a map the game would refuse throws <see cref="FormatException"/> saying why.</summary>
    public static SolverLevel Load(string path)
    {
        if (!File.Exists(path)) throw new FormatException($"{path}: the file does not exist");
        if (LevelCheck.Problem(path) is { } problem) throw new FormatException(problem);
        TiledMap map;
        try
        {
            map = TmxReader.ReadMap(path);
        }
        catch (TiledFormatException e)
        {
            throw new FormatException(e.Message, e);
        }
        return FromMap(map, Path.GetFileNameWithoutExtension(path));
    }

    public static SolverLevel FromMap(TiledMap map, string name)
    {
        var layer = map.FindTileLayer(LevelLoader.TileLayerName) ?? map.tileLayers.FirstOrDefault()
            ?? throw new FormatException("it has no tile layer");
        if (map.width > 255 || map.height > 255) throw new FormatException("it is larger than 255 cells on a side");
        var kinds = new CellKind[map.width * map.height];
        for (int row = 0; row < layer.height && row < map.height; row++)
        {
            for (int col = 0; col < layer.width && col < map.width; col++)
            {
                var tile = layer.Resolve(layer.gids[row * layer.width + col]);
                if (tile == null) continue;
                int y = map.height - 1 - row;
                kinds[y * map.width + col] = KindOf(tile.Value.className);
            }
        }
        var level = new SolverLevel(name, map.width, map.height, kinds);
        level.ReadObjects(map);
        return level;
    }

    private static CellKind KindOf(string tileName)
    {
        if (tileName.Length == 0) throw new FormatException("a tile has no name");
        if (tileName is TileNames.Wall or TileNames.BlackWall or TileNames.BlackWallRim) return CellKind.Wall;
        if (tileName.StartsWith(TileNames.Lava, StringComparison.Ordinal)) return CellKind.Lava;
        if (tileName == TileNames.Target) return CellKind.Target;
        if (Array.IndexOf(TileNames.tileset, tileName) < 0) throw new FormatException($"the tile \"{tileName}\" is not a tile of the game");
        return CellKind.Floor;
    }

    private void ReadObjects(TiledMap map)
    {
        var objects = map.objectGroups.SelectMany(g => g.objects).Where(o => o.visible).ToList();
        Cell CellOf(TiledObject o)
        {
            var c = LevelLoader.WorldCentre(map, o);
            return new Cell((int)MathF.Floor(c.X), (int)MathF.Floor(c.Y));
        }

        bool hasPlayer = false, hasStart = false, hasSpawn = false;
        Cell start = default;
        var wallIds = new Dictionary<int, int>();
        var portalIds = new Dictionary<int, int>();
        foreach (var o in objects)
        {
            var cell = CellOf(o);
            switch (o.className)
            {
                case "Player":
                    hasPlayer = true;
                    playerStart = cell;
                    if (o.properties.Find("lives") is { } l) lives = l.AsInt();
                    if (o.properties.Find("hasThrowSpawnPointAbility") is { } t) canThrow = t.AsBool();
                    break;
                case "StartPoint":
                    hasStart = true;
                    start = cell;
                    break;
                case "SpawnPoint":
                    hasSpawn = true;
                    spawnStart = cell;
                    break;
                case "Wall":
                    wallIds[o.id] = walls.Count;
                    walls.Add(new WallInfo(cell, o.properties.Find("startsLowered") is { } s && s.AsBool()));
                    break;
                case "Portal":
                    portalIds[o.id] = portals.Count;
                    portals.Add(new PortalInfo(cell, -1));
                    break;
                case "Goal":
                    if (!Inside(cell)) throw new FormatException($"the goal (object {o.id}) lies outside the map");
                    goals.Add(cell);
                    goalAt[cell.y * width + cell.x] = true;
                    kinds[cell.y * width + cell.x] = CellKind.Target;
                    break;
                case "Enemy":
                    enemies.Add(new EnemyInfo(cell, WalkOffset(o.properties.Find("startWalkDirection"))));
                    break;
            }
        }
        if (!hasPlayer) throw new FormatException("it has no Player object");
        if (!hasStart) throw new FormatException("it has no StartPoint object");
        if (!hasSpawn) spawnStart = start;

        // The links, once every target has its index.
        foreach (var o in objects)
        {
            if (o.className == "Portal" && o.properties.Find("targetPortal") is { } tp)
            {
                int i = portalIds[o.id];
                int target = portalIds.TryGetValue(tp.AsObjectId(), out var t) ? t : -1;
                portals[i] = portals[i] with { target = target };
            }
            else if (o.className is "Switch" or "SpawnPointSwitch")
            {
                var linked = o.properties
                    .Where(p => p.type == TiledPropertyType.Object && DesignerFields.ListIndex(p.name) >= 0 && p.name.StartsWith("wallsToDeactivate[", StringComparison.Ordinal))
                    .OrderBy(p => DesignerFields.ListIndex(p.name))
                    .Select(p => wallIds.TryGetValue(p.AsObjectId(), out var w) ? w : throw new FormatException($"switch {o.id} refers to object {p.AsObjectId()}, which is not a wall"))
                    .ToArray();
                switches.Add(new SwitchInfo(CellOf(o), linked, o.className == "SpawnPointSwitch"));
            }
        }
        for (int i = 0; i < portals.Count; i++) Mark(portalAt, portals[i].cell, i);
    }

    private void Mark(int[] at, Cell c, int i)
    {
        if (Inside(c) && at[c.y * width + c.x] < 0) at[c.y * width + c.x] = i;
    }

    // Enemies walk one axis; a diagonal keeps its left or right part, as the game does.
    private static Cell WalkOffset(TiledProperty? p)
    {
        var dir = Direction.UP;
        if (p != null)
        {
            if (p.type == TiledPropertyType.Int) dir = (Direction)p.AsInt();
            else if (!Enum.TryParse(p.raw, false, out dir)) throw new FormatException($"\"{p.raw}\" is not a direction");
        }
        return dir switch
        {
            Direction.UP => new Cell(0, 1),
            Direction.DOWN => new Cell(0, -1),
            Direction.LEFT or Direction.UPLEFT or Direction.DOWNLEFT => new Cell(-1, 0),
            _ => new Cell(1, 0),
        };
    }
}
