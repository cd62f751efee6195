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
    private readonly TiledTestFolder folder = new("portals");
    private readonly TextLevel level;
    public readonly List<(long frame, MessageType type, object? data)> messages;

    public PortalLevel(params string[] rows)
    {
        level = new TextLevel(rows)
            .Otherwise(GameTileset.Ground)
            .Add("L", GameTileset.Lava)
            .Add("#", GameTileset.Wall)
            .Add("@", GameTileset.Ground, new TextObject("StartPoint"), new TextObject("Player"))
            .Add("s", GameTileset.Ground, new TextObject("SpawnPoint"))
            .Add("T", GameTileset.Target, new TextObject("Goal"))
            .Add("G", GameTileset.Ground, new TextObject("Goal"));
        foreach (var (portal, partner) in new[] { ('A', 'B'), ('B', 'A'), ('C', 'D'), ('D', 'C') })
        {
            level.Add(portal.ToString(), GameTileset.Ground, new TextObject("Portal", portal.ToString(), () => Target(partner)));
        }
        host = Load(game, folder.Write("L1.tmx", level.Map(GameTileset.path)));
        messages = new MessageRecorder<(long frame, MessageType type, object? data)>(world, gm.messageHub!, (frame, m) => (frame, m.type, m.data)).messages;
        host.Frames(1);
        messages.Clear();
    }

    /// <summary>A portal leads to its partner if the drawing has one.</summary>
    private string Target(char partner) =>
        level.IdsOf(partner) is [int id, ..] ? $"""<property name="targetPortal" type="object" value="{id}"/>""" : "";

    /// <summary>Starts a level file of the game's own in a fresh run.</summary>
    public static HeadlessHost Load(TestGame game, string path)
    {
        TiledScenes.Add(game, path, GameTileset.path);
        return TiledScenes.Start(game);
    }

    public readonly HeadlessHost host;

    public World world => host.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public SpawnPointController spawnPoint => gm.theSpawnPoint!;

    public long frame => world.clock.frameCount;

    /// <summary>The cell of the first <paramref name="symbol"/> in the drawing.</summary>
    public Cell CellOf(char symbol) => level.CellOf(symbol);

    public PortalController Portal(char symbol)
    {
        var cell = CellOf(symbol);
        return world.FindObjectsOfType<PortalController>().Single(p => p.tilemapPosition == cell);
    }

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

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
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
