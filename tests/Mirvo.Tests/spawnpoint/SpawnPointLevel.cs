using System.Text;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Game;

namespace Mirvo.Tests.SpawnPoint;

/// <summary>
/// A tiny level drawn as text and loaded like a designer's map, top row first, bottom
/// row at y = 0: <c>.</c> ground, <c>#</c> wall, <c>L</c> lava, <c>T</c> the goal, a space
/// for no tile, <c>@</c> ground with the start point and the character, <c>s</c> ground
/// with a placed spawn point (without one the level makes it on the start point) and
/// <c>C</c> lava bridged by a corpse. Runs one frame, so the character has started, and
/// records the spawn point's and the level's messages from then on.
/// </summary>
public sealed class SpawnPointLevel : IDisposable
{
    private static readonly MessageType[] recorded =
    {
        MessageType.SpawnPointThrown, MessageType.SpawnPointReachedTile, MessageType.SpawnPointReturned,
        MessageType.SpawnPointFellInLavaAndIsReturning, MessageType.SpawnPointThrownAgainstWall,
        MessageType.PlayerRespawned, MessageType.LevelFailed,
    };

    private readonly TestGame game = new();
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-spawnpoint-" + Guid.NewGuid().ToString("N"));
    public readonly HeadlessHost host;
    public readonly List<(long frame, MessageType type, object? data)> messages = new();

    public SpawnPointLevel(params string[] rows)
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "L1.tmx");
        File.WriteAllText(path, Map(rows));
        var tileset = Path.Combine(ResourceStore.FindContentRoot()!, "tilesets", "mirvo.tsx");
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(tileset));
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", () => loader.Open(path));
        host = game.Start("L1");
        Assert.Empty(host.log.Lines(LogLevel.Error));

        for (int r = 0; r < rows.Length; r++)
        {
            for (int x = 0; x < rows[r].Length; x++)
            {
                if (rows[r][x] != 'C') continue;
                var cell = new Cell(x, rows.Length - 1 - r);
                world.Construct("Corpse", o => o.AddComponent<CorpseController>()).GetComponent<CorpseController>()!.Init(cell);
            }
        }
        foreach (var type in recorded)
        {
            gm.messageHub!._StartListening(type, m => messages.Add((world.clock.frameCount, m.type, m.data)), MethodPriority.Default, false);
        }
        host.Frames(1);
        messages.Clear();
    }

    public World world => host.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public SpawnPointController spawnPoint => gm.theSpawnPoint!;

    public long frame => world.clock.frameCount;

    /// <summary>The throw as the two-finger gesture makes it: a distance, then the direction.</summary>
    public bool Throw(Direction dir, int cells)
    {
        player.calculatedThrowDistFromSwipe = cells;
        return player.ThrowSpawnPoint(dir);
    }

    /// <summary>One step of the character, then frames until it takes input again (or 100 went by).</summary>
    public void Step(Direction dir)
    {
        player.Move(dir);
        host.FramesUntil(() => player.state == PlayerController.PlayerStates.Alive, 100);
    }

    /// <summary>Runs frames until the message has been delivered; how many ran.</summary>
    public int FramesUntil(MessageType type, int maxFrames = 400)
    {
        int seen = Count(type);
        int n = host.FramesUntil(() => Count(type) > seen, maxFrames);
        Assert.True(n > 0, $"{type} did not arrive within {maxFrames} frames; got {string.Join(", ", Types())}");
        return n;
    }

    public int Count(MessageType type) => messages.Count(m => m.type == type);

    public MessageType[] Types() => messages.Select(m => m.type).ToArray();

    public System.Numerics.Vector3 CellWorld(Cell cell) => gm.CellWorldPosition(cell);

    /// <summary>Posts a level message as its owner would, through the queue.</summary>
    public void Post(MessageType type, object? data) => MessageHub.PushQueue(new Message(type, data));

    /// <summary>A wall object standing on <paramref name="cell"/>, as a switch would raise it.</summary>
    public WallObject WallOn(Cell cell)
    {
        var wall = world.Construct("Wall", o => o.AddComponent<WallObject>()).GetComponent<WallObject>()!;
        wall.tilemapPosition = cell;
        return wall;
    }

    private static string Map(string[] rows)
    {
        int width = rows.Max(r => r.Length), height = rows.Length;
        var tiles = new StringBuilder();
        var objects = new StringBuilder();
        int id = 1;
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = x < rows[r].Length ? rows[r][x] : ' ';
                // Tile ids of content/tilesets/mirvo.tsx: 1 Ground, 2 Lava, 4 Wall, 7 Target.
                int gid = c switch { '.' or '@' or 's' => 1, 'L' or 'C' => 2, '#' => 4, 'T' => 7, ' ' => 0, _ => throw new ArgumentException($"'{c}' is not a cell of the fixture") };
                tiles.Append(gid);
                if (x < width - 1 || r < height - 1) tiles.Append(',');
                string at = $"x=\"{x * 64}\" y=\"{r * 64}\" width=\"64\" height=\"64\"";
                if (c == '@')
                {
                    objects.Append($"<object id=\"{id++}\" type=\"StartPoint\" {at}/>\n");
                    objects.Append($"<object id=\"{id++}\" type=\"Player\" {at}/>\n");
                }
                if (c == 's') objects.Append($"<object id=\"{id++}\" type=\"SpawnPoint\" {at}/>\n");
            }
            tiles.Append('\n');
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
