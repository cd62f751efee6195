using System.Text;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Game;

namespace Mirvo.Tests.Switches;

/// <summary>
/// A tiny level drawn as text and loaded like a designer's map, top row first, bottom
/// row at y = 0: <c>.</c> ground, <c>L</c> lava, <c>#</c> a wall tile, a space for no
/// tile, <c>@</c> the character on its start point, <c>s</c> a placed spawn point,
/// <c>A</c>…<c>G</c> switches, <c>P</c> a spawn-point switch, and lowercase letters the
/// walls of the switch with that letter (on ground unless listed in <c>lavaWalls</c>).
/// <c>links</c> ("A=ab B=b") overrides which walls a switch moves. Each object is named
/// by its letter. Runs one frame, so the character has loaded, and records the
/// switches' and walls' messages from then on.
/// </summary>
public sealed class SwitchLevel : IDisposable
{
    private static readonly MessageType[] recorded =
    {
        MessageType.SwitchToggled, MessageType.WallActivated, MessageType.SpawnPointReachedTile,
        MessageType.SpawnPointReturned, MessageType.PlayerRespawned,
    };

    private readonly TestGame game = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-switches-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;
    public readonly List<(MessageType type, object? data)> messages = new();

    public SwitchLevel(string[] rows, bool symbols = true, string lavaWalls = "", string fences = "", string lowered = "", string links = "")
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "L1.tmx");
        File.WriteAllText(path, Map(rows, lavaWalls, fences, lowered, links));
        var tileset = Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.tsx");
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(tileset));
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", () => loader.Open(path));
        host = game.Start("L1");
        Assert.Empty(host.log.Lines(LogLevel.Error));
        // The first start-up turns the symbols on; the switches read the flag when the character loads.
        SwitchObject.SYMBOLS_ENABLED = symbols;
        foreach (var type in recorded)
        {
            gm.messageHub!._StartListening(type, m => messages.Add((m.type, m.data)), MethodPriority.Default, false);
        }
        host.Frames(1);
        messages.Clear();
    }

    public SwitchLevel(params string[] rows)
        : this(rows, symbols: true)
    {
    }

    public World world => host.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public SpawnPointController spawnPoint => gm.theSpawnPoint!;

    public SwitchObject Switch(char letter) => Named<SwitchObject>(letter.ToString()).Single();

    public WallObject Wall(char letter) => Named<WallObject>(letter.ToString()).Single();

    public List<WallObject> Walls(char letter) => Named<WallObject>(letter.ToString());

    private List<T> Named<T>(string name) where T : Component =>
        world.FindObjectsOfType<T>().Where(c => c.gameObject.name == name).ToList();

    public int Count(MessageType type) => messages.Count(m => m.type == type);

    /// <summary>One step of the character, then frames until it takes input again (or 100 went by).</summary>
    public void Step(params Direction[] dirs)
    {
        foreach (var dir in dirs)
        {
            player.Move(dir);
            host.FramesUntil(() => player.state == PlayerController.PlayerStates.Alive, 100);
        }
    }

    /// <summary>A throw as the gesture makes it, then frames until the character takes input again.</summary>
    public void Throw(Direction dir, int cells)
    {
        player.calculatedThrowDistFromSwipe = cells;
        Assert.True(player.ThrowSpawnPoint(dir));
        host.FramesUntil(() => player.state == PlayerController.PlayerStates.Alive && spawnPoint.state == SpawnPointState.Idle, 200);
    }

    /// <summary>An enemy on the cell, known to the level, that takes no step unless a test posts one.</summary>
    public EnemyController EnemyAt(Cell cell)
    {
        var enemy = world.Construct("Enemy", o =>
        {
            o.transform.position = gm.CellWorldPosition(cell);
            var e = o.AddComponent<EnemyController>();
            e.enemyAnimation = o.AddComponent<EnemyAnimation>();
        }).GetComponent<EnemyController>()!;
        enemy.currentTilePosition = cell;
        if (!EnemyController.activeEnemies.Contains(enemy)) EnemyController.activeEnemies.Add(enemy);
        return enemy;
    }

    /// <summary>The enemy's step onto <paramref name="to"/> as its controller reports it.</summary>
    public void EnemyStep(EnemyController enemy, Cell to, MessageType kind = MessageType.EnemyMoved)
    {
        var from = enemy.currentTilePosition;
        enemy.currentTilePosition = to;
        gm.messageHub!.BroadcastImmediate(new Message(kind, new EnemyMoveData(enemy, from, to)));
    }

    private static string Map(string[] rows, string lavaWalls, string fences, string lowered, string links)
    {
        int width = rows.Max(r => r.Length), height = rows.Length;
        var tiles = new StringBuilder();
        var ids = new Dictionary<char, List<int>>();
        var placed = new List<(int id, char c, string at)>();
        int id = 1;
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = x < rows[r].Length ? rows[r][x] : ' ';
                bool wall = char.IsLower(c) && c != 's';
                // Tile ids of content/tilesets/mirvo.tsx: 1 Ground, 2 Lava, 4 Wall.
                int gid = c switch
                {
                    'L' => 2,
                    '#' => 4,
                    ' ' => 0,
                    _ when wall && lavaWalls.Contains(c) => 2,
                    '.' or '@' or 's' or (>= 'A' and <= 'G') or 'P' => 1,
                    _ when wall => 1,
                    _ => throw new ArgumentException($"'{c}' is not a cell of the fixture"),
                };
                tiles.Append(gid);
                if (x < width - 1 || r < height - 1) tiles.Append(',');
                string at = $"x=\"{x * 64}\" y=\"{r * 64}\" width=\"64\" height=\"64\"";
                if (gid == 0 || c is '.' or 'L' or '#') continue;
                if (c == '@')
                {
                    placed.Add((id++, 'S', at));
                    placed.Add((id++, '@', at));
                    continue;
                }
                int me = id++;
                placed.Add((me, c, at));
                if (!ids.TryGetValue(c, out var list)) ids[c] = list = new List<int>();
                list.Add(me);
            }
            tiles.Append('\n');
        }

        var linked = new Dictionary<char, string>();
        foreach (var (_, c, _) in placed)
        {
            if (c is (>= 'A' and <= 'G') or 'P') linked[c] = char.ToLowerInvariant(c).ToString();
        }
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries)) linked[link[0]] = link[2..];

        var objects = new StringBuilder();
        foreach (var (me, c, at) in placed)
        {
            string type = c switch
            {
                'S' => "StartPoint",
                '@' => "Player",
                's' => "SpawnPoint",
                'P' => "SpawnPointSwitch",
                >= 'A' and <= 'G' => "Switch",
                _ => "Wall",
            };
            var props = new StringBuilder();
            if (linked.TryGetValue(c, out var walls))
            {
                int i = 0;
                foreach (char w in walls)
                {
                    foreach (int wallId in ids.GetValueOrDefault(w) ?? new List<int>())
                    {
                        props.Append($"<property name=\"wallsToDeactivate[{i++}]\" type=\"object\" value=\"{wallId}\"/>");
                    }
                }
            }
            if (type == "Wall" && fences.Contains(c)) props.Append("<property name=\"isFence\" type=\"bool\" value=\"true\"/>");
            if (type == "Wall" && lowered.Contains(c)) props.Append("<property name=\"startsLowered\" type=\"bool\" value=\"true\"/>");
            string name = type is "StartPoint" or "Player" or "SpawnPoint" ? type : c.ToString();
            objects.Append(props.Length == 0
                ? $"<object id=\"{me}\" name=\"{name}\" type=\"{type}\" {at}/>\n"
                : $"<object id=\"{me}\" name=\"{name}\" type=\"{type}\" {at}><properties>{props}</properties></object>\n");
        }

        string tileset = Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.tsx");
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="64" tileheight="64" infinite="0" nextlayerid="3" nextobjectid="{id}">
             <tileset firstgid="1" source="{tileset}"/>
             <layer id="1" name="Tiles" width="{width}" height="{height}">
              <data encoding="csv">
            {tiles}</data>
             </layer>
             <objectgroup id="2" name="Objects">
            {objects} </objectgroup>
            </map>
            """;
    }

    public void Dispose()
    {
        game.Dispose();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
