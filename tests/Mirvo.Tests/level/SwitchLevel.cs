using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Level;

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
    private readonly TiledTestFolder folder = new("switches");
    public readonly HeadlessHost host;
    public readonly List<(MessageType type, object? data)> messages;

    public SwitchLevel(string[] rows, bool symbols = true, string lavaWalls = "", string fences = "", string lowered = "", string links = "")
    {
        var level = Draw(rows, lavaWalls, fences, lowered, links);
        TiledScenes.Add(game, folder.Write("L1.tmx", level.Map(GameTileset.path)), GameTileset.path);
        host = TiledScenes.Start(game);
        // The first start-up turns the symbols on; the switches read the flag when the character loads.
        SwitchObject.SYMBOLS_ENABLED = symbols;
        messages = new MessageRecorder<(MessageType type, object? data)>(world, gm.messageHub!, (_, m) => (m.type, m.data), recorded, MethodPriority.Default, false).messages;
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

    private static TextLevel Draw(string[] rows, string lavaWalls, string fences, string lowered, string links)
    {
        var linked = new Dictionary<char, string>();
        foreach (var link in links.Split(' ', StringSplitOptions.RemoveEmptyEntries)) linked[link[0]] = link[2..];
        var level = new TextLevel(rows)
            .Add(".", GameTileset.Ground)
            .Add("L", GameTileset.Lava)
            .Add("#", GameTileset.Wall)
            .Add("@", GameTileset.Ground, new TextObject("StartPoint", "StartPoint"), new TextObject("Player", "Player"))
            .Add("s", GameTileset.Ground, new TextObject("SpawnPoint", "SpawnPoint"));
        foreach (char c in "ABCDEFGP")
        {
            // A switch moves the walls of its own letter unless the links say otherwise.
            string walls = linked.GetValueOrDefault(c) ?? char.ToLowerInvariant(c).ToString();
            string type = c == 'P' ? "SpawnPointSwitch" : "Switch";
            level.Add(c.ToString(), GameTileset.Ground, new TextObject(type, c.ToString(), () => WallList(level, walls)));
        }
        for (char c = 'a'; c <= 'z'; c++)
        {
            if (c == 's') continue;
            string properties = (fences.Contains(c) ? """<property name="isFence" type="bool" value="true"/>""" : "")
                + (lowered.Contains(c) ? """<property name="startsLowered" type="bool" value="true"/>""" : "");
            level.Add(c.ToString(), lavaWalls.Contains(c) ? GameTileset.Lava : GameTileset.Ground, new TextObject("Wall", c.ToString(), () => properties));
        }
        return level;
    }

    private static string WallList(TextLevel level, string walls)
    {
        var ids = walls.SelectMany(w => level.IdsOf(w)).ToList();
        return string.Concat(ids.Select((id, i) => $"""<property name="wallsToDeactivate[{i}]" type="object" value="{id}"/>"""));
    }

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }
}
