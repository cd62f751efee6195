using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Player;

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
    private readonly TiledTestFolder folder = new("spawnpoint");
    public readonly HeadlessHost host;
    public readonly List<(long frame, MessageType type, object? data)> messages;

    public SpawnPointLevel(params string[] rows)
    {
        var level = new TextLevel(rows)
            .Add(".", GameTileset.Ground)
            .Add("@", GameTileset.Ground, new TextObject("StartPoint"), new TextObject("Player"))
            .Add("s", GameTileset.Ground, new TextObject("SpawnPoint"))
            .Add("LC", GameTileset.Lava)
            .Add("#", GameTileset.Wall)
            .Add("T", GameTileset.Target);
        TiledScenes.Add(game, folder.Write("L1.tmx", level.Map(GameTileset.path)), GameTileset.path);
        host = TiledScenes.Start(game);

        foreach (var (cell, symbol) in level.Cells())
        {
            if (symbol != 'C') continue;
            world.Construct("Corpse", o => o.AddComponent<CorpseController>()).GetComponent<CorpseController>()!.Init(cell);
        }
        messages = new MessageRecorder<(long frame, MessageType type, object? data)>(world, gm.messageHub!, (frame, m) => (frame, m.type, m.data), recorded, MethodPriority.Default, false).messages;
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

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }
}
