using System.Text;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Game;

namespace Mirvo.Tests.Portals;

/// <summary>
/// A tiny level drawn as text and loaded like a designer's map with the game's
/// tileset, top row first, bottom row at y = 0: <c>.</c> ground, <c>#</c> wall,
/// <c>L</c> lava, a space for no tile, <c>@</c> the character on its start point,
/// <c>s</c> a placed spawn point, <c>T</c> the goal on a Target tile, <c>G</c> the
/// goal on ground, and portals on ground: <c>A</c> and <c>B</c> lead to each other,
/// as do <c>C</c> and <c>D</c>. Every message the hub delivers is recorded with the
/// frame it was delivered in, from the first frame after the start.
/// </summary>
public sealed class PortalLevel : IDisposable
{
    private readonly TestGame game = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-portals-" + Guid.NewGuid().ToString("N"));
    private readonly string[] rows;
    public readonly List<(long frame, MessageType type, object? data)> messages = new();

    public PortalLevel(params string[] rows)
    {
        this.rows = rows;
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "L1.tmx");
        File.WriteAllText(path, Map(rows));
        host = Load(game, path);
        foreach (MessageType t in Enum.GetValues<MessageType>())
        {
            gm.messageHub!._StartListening(t, Record, MethodPriority.PreFilter, true);
        }
        host.Frames(1);
        messages.Clear();
    }

    /// <summary>Starts a level file of the game's own in a fresh run.</summary>
    public static HeadlessHost Load(TestGame game, string path)
    {
        var tileset = Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.tsx");
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(tileset));
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", () => loader.Open(path));
        var host = game.Start("L1");
        Assert.Empty(host.log.Lines(LogLevel.Error));
        return host;
    }

    public readonly HeadlessHost host;

    public World world => host.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public SpawnPointController spawnPoint => gm.theSpawnPoint!;

    public long frame => world.clock.frameCount;

    /// <summary>The cell of the first <paramref name="symbol"/> in the drawing.</summary>
    public Cell CellOf(char symbol)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int x = rows[r].IndexOf(symbol);
            if (x >= 0) return new Cell(x, rows.Length - 1 - r);
        }
        throw new ArgumentException($"'{symbol}' is not in the level");
    }

    public PortalController Portal(char symbol)
    {
        var cell = CellOf(symbol);
        return world.FindObjectsOfType<PortalController>().Single(p => p.tilemapPosition == cell);
    }

    private void Record(Message m) => messages.Add((frame, m.type, m.data));

    public int Count(MessageType type) => messages.Count(m => m.type == type);

    public List<MessageType> Types(params MessageType[] only) =>
        messages.Where(m => only.Contains(m.type)).Select(m => m.type).ToList();

    public long FrameOf(MessageType type) => messages.First(m => m.type == type).frame;

    /// <summary>Takes one step inside the next frame's updates, as input does; the frame it ran in.</summary>
    public long StepInFrame(Direction dir)
    {
        var stepper = world.CreateObject("Stepper").AddComponent<Stepper>();
        stepper.player = player;
        stepper.dir = dir;
        host.Frames(1);
        return stepper.frame;
    }

    /// <summary>One step, then frames until the character takes input again (or 100 went by).</summary>
    public void Step(Direction dir)
    {
        player.Move(dir);
        host.FramesUntil(Settled, 100);
    }

    public bool Settled() => player.state == PlayerController.PlayerStates.Alive && !EnemyController.AreEnemiesMoving;

    public int FramesUntil(MessageType type, int maxFrames = 200)
    {
        int seen = Count(type);
        int n = host.FramesUntil(() => Count(type) > seen, maxFrames);
        Assert.True(n > 0, $"{type} did not arrive within {maxFrames} frames");
        return n;
    }

    /// <summary>The throw as the gesture makes it: a distance, then the direction.</summary>
    public bool Throw(Direction dir, int cells)
    {
        player.calculatedThrowDistFromSwipe = cells;
        return player.ThrowSpawnPoint(dir);
    }

    /// <summary>An enemy on <paramref name="cell"/> walking <paramref name="dir"/>, started and given its id.</summary>
    public EnemyController AddEnemy(Cell cell, Direction dir)
    {
        var obj = world.Construct("Enemy", o =>
        {
            o.transform.position = gm.CellWorldPosition(cell);
            o.AddComponent<EnemyController>().startWalkDirection = dir;
            world.CreateObject("Animation", o.transform).AddComponent<EnemyAnimation>();
        });
        var enemy = obj.GetComponent<EnemyController>()!;
        enemy.Init();
        host.Frames(1);
        messages.Clear();
        return enemy;
    }

    private static string Map(string[] rows)
    {
        int width = rows.Max(r => r.Length), height = rows.Length;
        var tiles = new StringBuilder();
        var objects = new StringBuilder();
        var portalIds = new Dictionary<char, int>();
        int id = 1;
        // Portal ids first, so each can name its partner whatever the order.
        for (int r = 0; r < height; r++)
        {
            foreach (char c in rows[r])
            {
                if ("ABCD".Contains(c)) portalIds[c] = 100 + c;
            }
        }
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = x < rows[r].Length ? rows[r][x] : ' ';
                // Tile ids of content/tilesets/mirvo.tsx: 1 Ground, 2 Lava, 4 Wall, 7 Target.
                int gid = c switch { ' ' => 0, 'L' => 2, '#' => 4, 'T' => 7, _ => 1 };
                tiles.Append(gid);
                if (x < width - 1 || r < height - 1) tiles.Append(',');
                string at = $"x=\"{x * 64}\" y=\"{r * 64}\" width=\"64\" height=\"64\"";
                switch (c)
                {
                    case '@':
                        objects.Append($"<object id=\"{id++}\" type=\"StartPoint\" {at}/>\n");
                        objects.Append($"<object id=\"{id++}\" type=\"Player\" {at}/>\n");
                        break;
                    case 's':
                        objects.Append($"<object id=\"{id++}\" type=\"SpawnPoint\" {at}/>\n");
                        break;
                    case 'T' or 'G':
                        objects.Append($"<object id=\"{id++}\" type=\"Goal\" {at}/>\n");
                        break;
                    case 'A' or 'B' or 'C' or 'D':
                        char partner = c switch { 'A' => 'B', 'B' => 'A', 'C' => 'D', _ => 'C' };
                        string target = portalIds.TryGetValue(partner, out int pid)
                            ? $"<properties><property name=\"targetPortal\" type=\"object\" value=\"{pid}\"/></properties>"
                            : "";
                        objects.Append($"<object id=\"{portalIds[c]}\" name=\"{c}\" type=\"Portal\" {at}>{target}</object>\n");
                        break;
                }
            }
            tiles.Append('\n');
        }
        string tileset = Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.tsx");
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="64" tileheight="64" infinite="0" nextlayerid="3" nextobjectid="200">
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

    /// <summary>Steps once in its first update, then goes.</summary>
    private sealed class Stepper : Component
    {
        public PlayerController? player;
        public Direction dir;
        public long frame = -1;

        protected override void Update()
        {
            if (frame >= 0) return;
            frame = world.clock.frameCount;
            player!.Move(dir);
            Destroy(gameObject);
        }
    }
}
