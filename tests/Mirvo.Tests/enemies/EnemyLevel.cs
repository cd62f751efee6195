using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Enemies;

/// <summary>
/// A tiny level drawn as text, top row first, and loaded through the real level
/// loader, so enemies come with their drawn rig and their map property:
/// <c>.</c> ground, <c>L</c> lava, <c>0</c> a "Lava 0" tile, <c>#</c> a wall tile,
/// a space for no tile, <c>@</c> the character on its start point,
/// <c>&gt; &lt; ^ v</c> an enemy on ground walking that way first, <c>C</c> lava
/// with a corpse. Every delivered message is recorded with its frame.
/// </summary>
public sealed class EnemyLevel : IDisposable
{
    private readonly TiledTestFolder folder = new("enemy");
    public readonly TestGame game = new();
    public readonly List<(long frame, MessageType type, object? data)> messages;

    public EnemyLevel(params string[] rows)
    {
        folder.WriteTileset(TileNames.Ground, TileNames.Lava, TileNames.Wall, TileNames.Target, TileNames.Lava0);
        var level = new TextLevel(rows)
            .Otherwise(1)
            .Add("LC", 2)
            .Add("#", 3)
            .Add("T", 4)
            .Add("0", 5)
            .Add("@", 1, new TextObject("StartPoint"), new TextObject("Player"))
            .Add(">", 1, Enemy("RIGHT"))
            .Add("<", 1, Enemy("LEFT"))
            .Add("^", 1, Enemy("UP"))
            .Add("v", 1, Enemy("DOWN"));
        TiledScenes.Add(game, folder.Write("level.tmx", level.Map()));
        game.Start("Menu");
        messages = new MessageRecorder<(long frame, MessageType type, object? data)>(world, gm.messageHub!, (frame, m) => (frame, m.type, m.data)).messages;
        TiledScenes.LoadFromMenu(game);
        foreach (var (cell, symbol) in level.Cells())
        {
            if (symbol == 'C') CorpseController.Spawn(cell);
        }
        // The corpses' subscriptions go live with the next delivery.
        host.Frames(1);
        messages.Clear();
    }

    private static TextObject Enemy(string firstDirection) =>
        new("Enemy", properties: () => $"""<property name="startWalkDirection" value="{firstDirection}"/>""");

    public HeadlessHost host => game.host;

    public World world => game.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public long frame => world.clock.frameCount;

    public List<EnemyController> enemies => EnemyController.activeEnemies;

    /// <summary>The enemy standing on the cell when the level started.</summary>
    public EnemyController EnemyAt(int x, int y) => enemies.Single(e => e.startingPosition == new Cell(x, y));

    public List<(long frame, MessageType type, object? data)> Only(params MessageType[] types) =>
        messages.Where(m => types.Contains(m.type)).ToList();

    public long FrameOf(MessageType type) => messages.First(m => m.type == type).frame;

    /// <summary>A step of the character, then frames until the enemies' turn is over.</summary>
    public void Turn(Direction dir, int frames = 60)
    {
        player.Move(dir);
        host.Frames(frames);
    }

    public HeardSounds ListenToSounds()
    {
        var sounds = new HeardSounds(world);
        world.audio = sounds;
        gm.sfxSource = gm.gameObject.AddComponent<AudioSource>();
        return sounds;
    }

    public void Queue(MessageType type, object? data) => gm.messageHub!._PushQueue(new Message(type, data));

    public void Dispose()
    {
        game.Dispose();
        folder.Dispose();
    }
}
