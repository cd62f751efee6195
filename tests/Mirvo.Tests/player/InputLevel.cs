using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.UI;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Player;

/// <summary>
/// A small level drawn as text, with a plain camera of 100 pixels per cell over its
/// middle, and helpers to touch, click and press as a player would. Rows are given top
/// first: '.' floor, '#' wall, '~' lava, 'G' goal, and on floor 'P' the player, 'S' the
/// spawn point (without one it starts under the player), 'E' an enemy that stands still.
/// </summary>
public sealed class InputLevel : IDisposable
{
    public const string WalkTargetTemplate = "WalkTarget";
    public const float PixelsPerCell = 100f;

    public readonly TestGame game = new();
    /// <summary>Messages heard, in order: kind, payload, the frame, and whether it came through the queue.</summary>
    public readonly List<(MessageType type, object? data, long frame, bool queued)> heard;
    private bool draining;

    public InputLevel(params string[] rows) : this(rows, Watched) { }

    public static readonly MessageType[] Watched =
    {
        MessageType.PlayerMoved, MessageType.PlayerMoveAnimationStateUpdated, MessageType.SpawnPointThrowDirectionUpdated,
        MessageType.SpawnPointThrowCancelled, MessageType.SpawnPointThrown, MessageType.ResetLevel, MessageType.PlayerWalkedAgainstWall,
    };

    public InputLevel(string[] rows, MessageType[] watched, Action<GameManager>? configure = null)
    {
        game.templates.Register(WalkTargetTemplate, w => w.CreateObject("WalkTarget"));
        game.catalog.Add("L1", (w, s) => Build(w, rows, configure));
        game.Start("L1");
        heard = new MessageRecorder<(MessageType, object?, long, bool)>(world, gm.messageHub!, (frame, m) => (m.type, m.data, frame, draining), watched, MethodPriority.AfterUI, true).messages;
        host.Frames(1);
        heard.Clear();
    }

    public HeadlessHost host => game.host;
    public World world => game.world;
    public GameManager gm => game.gm;
    public PlayerController player => gm.player!;
    public InputState input => host.input;
    public Camera camera => world.mainCamera!;
    public GameObject? marker => gm.walkSequenceTarget;
    public bool markerShown => marker != null && marker.activeSelf;
    public long frame => world.clock.frameCount;

    private void Build(World w, string[] rows, Action<GameManager>? configure)
    {
        var vocabulary = MirvoGame.CreateVocabulary();
        var gmObj = MirvoGame.AddGameManager(w);
        var manager = gmObj.GetComponent<GameManager>()!;
        manager.walkSequenceTargetTemplate = WalkTargetTemplate;
        // Brackets the hub's drain, so each message heard is known to be queued or immediate.
        w.CreateObject("DrainOpens").AddComponent<DrainOpens>().level = this;
        w.CreateObject("DrainCloses").AddComponent<DrainCloses>().level = this;

        var grid = w.CreateObject("Grid").AddComponent<Tilemap>();
        manager.tilemap = grid;
        var level = new TextLevel(rows);
        Cell? playerCell = null;
        foreach (var (cell, ch) in level.Cells())
        {
            string name = ch switch
            {
                '#' => TileNames.Wall,
                '~' => TileNames.Lava,
                'G' => TileNames.Target,
                ' ' => "",
                _ => TileNames.Ground,
            };
            if (name.Length > 0) grid.SetTileAt(cell, new Tile(name));
            if (ch == 'P') playerCell = cell;
            if (ch == 'S') Place(w, vocabulary, "SpawnPoint", cell);
            if (ch == 'E')
            {
                var enemy = w.CreateObject("Enemy").AddComponent<EnemyController>();
                enemy.currentTilePosition = cell;
                enemy.transform.position = new Vector3(cell.x, cell.y, 0f);
            }
        }
        var start = w.CreateObject("StartPoint").AddComponent<StartPointObject>();
        start.tilePosition = playerCell!.Value;
        start.transform.position = new Vector3(playerCell.Value.x + 0.5f, playerCell.Value.y + 0.5f, 0f);
        Place(w, vocabulary, "Player", playerCell.Value);

        var cam = w.CreateObject("Camera");
        cam.transform.position = new Vector3(level.width / 2f, level.height / 2f, -10f);
        cam.AddComponent<Camera>().orthographicSize = w.screen.height / (2f * PixelsPerCell);
        w.CreateObject("LevelShortcuts").AddComponent<LevelShortcuts>();
        configure?.Invoke(manager);
    }

    private static void Place(World w, LevelVocabulary vocabulary, string kindName, Cell cell)
    {
        var kind = vocabulary.Find(kindName)!;
        var obj = w.CreateObject(kindName);
        obj.transform.position = new Vector3(cell.x, cell.y, 0f);
        var component = obj.AddComponent(kind.componentType);
        if (component is ICellPlaced placed) placed.PlaceOnCell(cell);
        kind.decorate?.Invoke(w, obj);
    }

    // ---- reading ----

    /// <summary>The screen point over the middle of a cell.</summary>
    public Vector2 ScreenOf(Cell cell)
    {
        var s = camera.WorldToScreenPoint(new Vector3(cell.x + 0.5f, cell.y + 0.5f, 0f));
        return new Vector2(s.X, s.Y);
    }

    public List<(MessageType type, object? data, long frame, bool queued)> Heard(MessageType type) => heard.FindAll(h => h.type == type);

    /// <summary>The cells the character stepped onto, in order.</summary>
    public List<Cell> Steps() => Heard(MessageType.PlayerMoved).ConvertAll(h => ((PlayerMoveData)h.data!).targetPos);

    /// <summary>Runs frames until input is taken again (the step and the enemies' turn are over).</summary>
    public int UntilInputTaken(int max = 200)
    {
        if (player.IsInputAccepted()) return 0;
        return host.FramesUntil(() => player.IsInputAccepted(), max);
    }

    // ---- fingers ----

    public void Fingers(params Touch[] touches)
    {
        input.SetTouches(touches);
        host.Frames(1);
    }

    public static Touch Finger(int id, TouchPhase phase, Vector2 at) => new(id, phase, at, Vector2.Zero);

    /// <summary>One finger down, moved, lifted: three frames.</summary>
    public void Swipe(Vector2 from, Vector2 to)
    {
        Fingers(Finger(0, TouchPhase.Began, from));
        Fingers(Finger(0, TouchPhase.Moved, to));
        Fingers(Finger(0, TouchPhase.Ended, to));
        input.ClearTouches();
    }

    /// <summary>Down and up on one spot: two frames; the tap counts in the second.</summary>
    public void Tap(Vector2 at)
    {
        Fingers(Finger(0, TouchPhase.Began, at));
        Fingers(Finger(0, TouchPhase.Ended, at));
        input.ClearTouches();
    }

    /// <summary>Two fingers down; the second then moves by <paramref name="gesture"/> while the first rests.</summary>
    public void TwoFingerAim(Vector2 gesture)
    {
        var a = new Vector2(300f, 300f);
        var b = new Vector2(700f, 300f);
        Fingers(Finger(0, TouchPhase.Began, a), Finger(1, TouchPhase.Began, b));
        Fingers(Finger(0, TouchPhase.Stationary, a), Finger(1, TouchPhase.Moved, b + gesture));
    }

    // ---- mouse and keys ----

    public void MouseDown(int button, Vector2 at)
    {
        input.mousePosition = at;
        input.SetMouseButton(button, true);
        host.Frames(1);
    }

    public void MouseMove(Vector2 to)
    {
        input.mousePosition = to;
        host.Frames(1);
    }

    public void MouseUp(int button, Vector2 at)
    {
        input.mousePosition = at;
        input.SetMouseButton(button, false);
        host.Frames(1);
    }

    public void Click(Vector2 at)
    {
        MouseDown(DesktopControls.LeftButton, at);
        MouseUp(DesktopControls.LeftButton, at);
    }

    public void Drag(int button, Vector2 from, Vector2 to)
    {
        MouseDown(button, from);
        MouseMove(to);
        MouseUp(button, to);
    }

    public void Hold(Key key, bool held = true)
    {
        input.SetKey(key, held);
        host.Frames(1);
    }

    public void Dispose() => game.Dispose();

    /// <summary>Just before the game manager drains the hub in its LateUpdate.</summary>
    private sealed class DrainOpens : Component
    {
        public InputLevel? level;

        public override int executionOrder => 9_999;

        protected override void LateUpdate() => level!.draining = true;
    }

    /// <summary>Just after the drain.</summary>
    private sealed class DrainCloses : Component
    {
        public InputLevel? level;

        public override int executionOrder => 10_001;

        protected override void LateUpdate() => level!.draining = false;
    }
}
