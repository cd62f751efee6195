using System.Numerics;
using System.Text;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Animation;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Game;

namespace Mirvo.Tests.Player;

/// <summary>
/// A tiny level drawn as text and loaded like a designer's map, top row first:
/// <c>.</c> ground, <c>L</c> lava, <c>#</c> wall, <c>T</c> the goal's tile, a space
/// for no tile, <c>@</c> the character on its start point, <c>S</c> a spawn point
/// (without one the level makes one under the character), <c>E</c> an enemy,
/// <c>C</c> lava with a corpse, <c>O</c> a portal. Every message the hub delivers
/// is recorded, with the frame it was delivered in.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-player-" + Guid.NewGuid().ToString("N"));
    private readonly List<(Cell cell, char symbol)> extras = new();
    public readonly TestGame game = new();
    public readonly List<(long frame, MessageType type, object? data)> messages = new();

    public PlayerFixture(params string[] rows)
        : this(lives: 3, rows)
    {
    }

    public PlayerFixture(int lives, params string[] rows)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "tiles.tsx"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset version="1.8" tiledversion="1.8.2" name="t" tilewidth="64" tileheight="64" tilecount="4" columns="4">
             <image source="none.png" width="256" height="64"/>
             <tile id="0" type="Ground"/>
             <tile id="1" type="Lava"/>
             <tile id="2" type="Wall"/>
             <tile id="3" type="Target"/>
            </tileset>
            """);
        string path = Path.Combine(folder, "level.tmx");
        File.WriteAllText(path, Map(rows, lives));

        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        game.catalog.Add("L1", () => loader.Open(path));
        game.Start("Menu");
        foreach (MessageType t in Enum.GetValues<MessageType>())
        {
            gm.messageHub!._StartListening(t, Record, MethodPriority.PreFilter, true);
        }
        gm.LoadScene("L1", true, true);
        if (host.FramesUntil(() => gm.player != null && gm.player.state == PlayerController.PlayerStates.Alive, 10) < 0)
        {
            throw new InvalidOperationException("The level did not start: " + string.Join(" | ", host.log.Lines(LogLevel.Error)));
        }
        foreach (var (cell, symbol) in extras)
        {
            switch (symbol)
            {
                case 'E': AddEnemy(cell); break;
                case 'C': CorpseController.Spawn(cell); break;
                case 'O': AddPortal(cell); break;
            }
        }
        // The corpses' subscriptions go live with the first delivery.
        host.Frames(1);
        messages.Clear();
    }

    public HeadlessHost host => game.host;

    public World world => game.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public MirvoAnimation animation => player.MirvoAnimation!;

    public SpawnPointController spawnPoint => gm.theSpawnPoint!;

    public long frame => world.clock.frameCount;

    private void Record(Message m) => messages.Add((frame, m.type, m.data));

    public List<MessageType> Types(params MessageType[] only) =>
        messages.Where(m => only.Length == 0 || only.Contains(m.type)).Select(m => m.type).ToList();

    public int Count(MessageType type) => messages.Count(m => m.type == type);

    public PlayerController.PlayerStates[] Stack => player.stateStack.list.ToArray();

    /// <summary>Steps and runs frames until the step animation is over.</summary>
    public void StepAndSettle(Direction dir)
    {
        player.Move(dir);
        host.FramesUntil(() => !player.stateStack.Contains(PlayerController.PlayerStates.PlayingMoveAnimation), 40);
    }

    public EnemyController AddEnemy(Cell cell)
    {
        var obj = world.CreateObject("Enemy");
        obj.transform.position = gm.CellWorldPosition(cell);
        var enemy = obj.AddComponent<EnemyController>();
        enemy.enemyAnimation = obj.AddComponent<EnemyAnimation>();
        enemy.currentTilePosition = cell;
        enemy.Init();
        return enemy;
    }

    public PortalController AddPortal(Cell cell)
    {
        var obj = world.CreateObject("Portal");
        obj.transform.position = gm.CellWorldPosition(cell);
        return obj.AddComponent<PortalController>();
    }

    public void Broadcast(MessageType type, object? data) => gm.messageHub!.BroadcastImmediate(new Message(type, data));

    public void Queue(MessageType type, object? data) => gm.messageHub!._PushQueue(new Message(type, data));

    private string Map(string[] rows, int lives)
    {
        int height = rows.Length, width = rows.Max(r => r.Length);
        var tiles = new StringBuilder();
        var objects = new StringBuilder();
        int id = 1;
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = x < rows[r].Length ? rows[r][x] : ' ';
                int gid = c switch { ' ' => 0, 'L' or 'C' => 2, '#' => 3, 'T' => 4, _ => 1 };
                tiles.Append(gid);
                if (r < height - 1 || x < width - 1) tiles.Append(',');
                var cell = new Cell(x, height - 1 - r);
                string box = $"x=\"{x * 64}\" y=\"{r * 64}\" width=\"64\" height=\"64\"";
                if (c == '@')
                {
                    objects.AppendLine($"""<object id="{id++}" type="StartPoint" {box}/>""");
                    objects.AppendLine($"""<object id="{id++}" type="Player" {box}><properties><property name="lives" type="int" value="{lives}"/></properties></object>""");
                }
                else if (c == 'S')
                {
                    objects.AppendLine($"""<object id="{id++}" type="SpawnPoint" {box}/>""");
                }
                else if (c is 'E' or 'C' or 'O')
                {
                    extras.Add((cell, c));
                }
            }
            tiles.Append('\n');
        }
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="64" tileheight="64" infinite="0" nextlayerid="3" nextobjectid="{id}">
             <tileset firstgid="1" source="tiles.tsx"/>
             <layer id="1" name="Tiles" width="{width}" height="{height}">
              <data encoding="csv">
            {tiles}</data>
             </layer>
             <objectgroup id="2" name="Objects">
            {objects}</objectgroup>
            </map>
            """;
    }

    /// <summary>A world point as the messages carry it.</summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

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
