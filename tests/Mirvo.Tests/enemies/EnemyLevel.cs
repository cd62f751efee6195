using System.Text;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Game;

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
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-enemy-" + Guid.NewGuid().ToString("N"));
    private readonly List<Cell> corpses = new();
    public readonly TestGame game = new();
    public readonly List<(long frame, MessageType type, object? data)> messages = new();

    public EnemyLevel(params string[] rows)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "tiles.tsx"), """
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset version="1.8" tiledversion="1.8.2" name="t" tilewidth="64" tileheight="64" tilecount="5" columns="5">
             <image source="none.png" width="320" height="64"/>
             <tile id="0" type="Ground"/>
             <tile id="1" type="Lava"/>
             <tile id="2" type="Wall"/>
             <tile id="3" type="Target"/>
             <tile id="4" type="Lava 0"/>
            </tileset>
            """);
        string path = Path.Combine(folder, "level.tmx");
        File.WriteAllText(path, Map(rows));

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
        foreach (var cell in corpses) CorpseController.Spawn(cell);
        // The corpses' subscriptions go live with the next delivery.
        host.Frames(1);
        messages.Clear();
    }

    public HeadlessHost host => game.host;

    public World world => game.world;

    public GameManager gm => game.gm;

    public PlayerController player => gm.player!;

    public long frame => world.clock.frameCount;

    public List<EnemyController> enemies => EnemyController.activeEnemies;

    /// <summary>The enemy standing on the cell when the level started.</summary>
    public EnemyController EnemyAt(int x, int y) => enemies.Single(e => e.startingPosition == new Cell(x, y));

    private void Record(Message m) => messages.Add((frame, m.type, m.data));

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

    private string Map(string[] rows)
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
                int gid = c switch { ' ' => 0, 'L' or 'C' => 2, '#' => 3, 'T' => 4, '0' => 5, _ => 1 };
                tiles.Append(gid);
                if (r < height - 1 || x < width - 1) tiles.Append(',');
                string box = $"x=\"{x * 64}\" y=\"{r * 64}\" width=\"64\" height=\"64\"";
                string? dir = c switch { '>' => "RIGHT", '<' => "LEFT", '^' => "UP", 'v' => "DOWN", _ => null };
                if (c == '@')
                {
                    objects.AppendLine($"""<object id="{id++}" type="StartPoint" {box}/>""");
                    objects.AppendLine($"""<object id="{id++}" type="Player" {box}/>""");
                }
                else if (dir != null)
                {
                    objects.AppendLine($"""<object id="{id++}" name="Enemy{id}" type="Enemy" {box}><properties><property name="startWalkDirection" value="{dir}"/></properties></object>""");
                }
                else if (c == 'C')
                {
                    corpses.Add(new Cell(x, height - 1 - r));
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
