using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Animation;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Player;

/// <summary>
/// A tiny level drawn as text and loaded like a designer's map, top row first:
/// <c>.</c> ground, <c>L</c> lava, <c>#</c> wall, <c>T</c> the goal's tile, a space
/// for no tile, <c>@</c> the character on its start point, <c>S</c> a spawn point
/// (without one the level makes one under the character), <c>E</c> an enemy,
/// <c>C</c> lava with a corpse, <c>O</c> a portal, <c>G</c> the goal. Every message the hub delivers
/// is recorded, with the frame it was delivered in.
/// </summary>
public sealed class PlayerFixture : IDisposable
{
    private readonly TiledTestFolder folder = new("player");
    public readonly TestGame game = new();
    public readonly List<(long frame, MessageType type, object? data)> messages;

    public PlayerFixture(params string[] rows)
        : this(lives: 3, rows)
    {
    }

    public PlayerFixture(int lives, params string[] rows)
    {
        folder.WriteTileset(TileNames.Ground, TileNames.Lava, TileNames.Wall, TileNames.Target);
        string lifeCount = $"""<property name="lives" type="int" value="{lives}"/>""";
        var level = new TextLevel(rows)
            .Otherwise(1)
            .Add("LC", 2)
            .Add("#", 3)
            .Add("T", 4)
            .Add("@", 1, new TextObject("StartPoint"), new TextObject("Player", properties: () => lifeCount))
            .Add("S", 1, new TextObject("SpawnPoint"))
            .Add("G", 4, new TextObject("Goal"));
        TiledScenes.Add(game, folder.Write("level.tmx", level.Map()));
        game.Start("Menu");
        messages = new MessageRecorder<(long frame, MessageType type, object? data)>(world, gm.messageHub!, (frame, m) => (frame, m.type, Kept(m.data))).messages;
        TiledScenes.LoadFromMenu(game);
        foreach (var (cell, symbol) in level.Cells())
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

    // The step's position payload is one box rewritten on every fixed step: keep a copy.
    private static object? Kept(object? data) => data is Vector2 v ? v : data;

    /// <summary>A world point as the messages carry it.</summary>
    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }
}
