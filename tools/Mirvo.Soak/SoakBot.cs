using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Solver;

namespace Mirvo.Soak;

/// <summary>
/// The real game, headless, driven by seeded random input through the keyboard and the
/// mouse like a player, with the game checked after every turn: no error logged, the
/// hub drained at the end of every frame, input taken again in time, the rules'
/// verdict on where everything is, and the save file.
/// </summary>
public sealed partial class SoakBot : IDisposable
{
    public readonly SoakOptions options;
    public readonly HeadlessHost host;
    private readonly HashSet<string> finished = new(StringComparer.Ordinal);
    private readonly List<string> problems = new();
    private readonly List<string> moves = new();
    private int errorsSeen;
    private bool won, lost;
    private string level = "";
    private int turn;

    public SoakBot(SoakOptions options, DataFolderClaim dataFolder)
    {
        this.options = options;
        string content = ResourceStore.FindContentRoot() ?? throw new SoakSetupException("cannot find content/ (run from the repository)");
        var resources = new ResourceStore(content);
        host = new HeadlessHost(MirvoGame.CreateCatalog(resources), MirvoGame.CreateTemplates(), options.seed);
        host.world.resources.contentRoot = content;
        host.world.dataFolder = dataFolder;
        host.world.screen.width = 1280;
        host.world.screen.height = 720;
        host.input.mousePresent = true;
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);
        if (GameManager.instance?.messageHub is not { } hub) throw new SoakSetupException("the game did not start: " + string.Join(" | ", host.log.Lines(LogLevel.Error)));
        hub._StartListening(MessageType.LevelWon, _ => won = true, MethodPriority.PreFilter, true);
        hub._StartListening(MessageType.LevelFailed, _ => lost = true, MethodPriority.PreFilter, true);
        // A new game first asks whether to skip the first levels: play them.
        var no = host.world.Find("SkipDemoNoButton")?.GetComponent<UIButton>();
        if (no != null && no.gameObject.activeInHierarchy)
        {
            no.Click();
            Frame();
        }
        if (problems.Count > 0 || host.log.Lines(LogLevel.Error).Any())
        {
            throw new SoakSetupException("the menu did not start cleanly: " + string.Join(" | ", problems.Concat(host.log.Lines(LogLevel.Error))));
        }
        errorsSeen = host.log.entries.Count;
    }

    public GameManager gm => GameManager.instance ?? throw new InvalidOperationException("the game manager is gone");

    public PlayerController? player => gm.player is { isDestroyed: false } p ? p : null;

    public string active => host.world.scenes.activeScene.name;

    /// <summary>The levels of the scene list, in its order.</summary>
    public List<string> Levels() => gm.sceneList!.sceneNames.Where(n => !gm.noLoadNames.Contains(n)).ToList();

    /// <summary>One frame; the hub must be empty once it is over.</summary>
    private void Frame()
    {
        host.Frames(1);
        var hub = GameManager.instance?.messageHub;
        if (hub != null && (hub.messageQueue.Count > 0 || hub.messageReturnQueue.Count > 0))
        {
            Problem($"the hub still held {hub.messageQueue.Count + hub.messageReturnQueue.Count} messages at the end of frame {host.world.clock.frameCount}");
        }
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    private void Tap(Key key)
    {
        host.input.SetKey(key, true);
        Frame();
        host.input.SetKey(key, false);
        Frame();
    }

    private void Problem(string text)
    {
        // One line per kind of trouble in a turn is enough to find it again.
        if (!problems.Contains(text)) problems.Add(text);
    }

    /// <summary>Whether the character takes input: the game's own test, and nothing queued still on its way.</summary>
    private bool Calm()
    {
        var g = GameManager.instance;
        var p = player;
        if (g == null || p == null || g.gameState != GameState.Running || g.loadRoutine != null || g.cutscene != null) return false;
        if (p.state != PlayerController.PlayerStates.Alive || EnemyController.AreEnemiesMoving || PortalController.enemiesTeleported.Count > 0) return false;
        if (g.ui is { isFading: true }) return false;
        return g.theSpawnPoint is not { isDestroyed: false, state: SpawnPointState.Flying or SpawnPointState.Returning or SpawnPointState.Dissolving };
    }

    /// <summary>
    /// Runs frames until input is taken again (two calm frames in a row) or the level is
    /// won, skipping the first level's film and dismissing tutorial popups as a player
    /// would; false, with the reason noted, when that takes more than <paramref name="bound"/> frames.
    /// </summary>
    private bool Settle(int bound)
    {
        int quiet = 0;
        for (int i = 0; i < bound; i++)
        {
            if (won) return true;
            var g = GameManager.instance;
            if (g?.cutscene is { isPlaying: true })
            {
                Tap(Key.Space);
                i++;
                quiet = 0;
                continue;
            }
            if (g?.tutorials?.shownPopup != null)
            {
                Tap(Key.Enter);
                i++;
                quiet = 0;
                continue;
            }
            quiet = Calm() ? quiet + 1 : 0;
            if (quiet >= 2) return true;
            Frame();
        }
        Problem($"input was not taken again within {bound} frames ({Situation()})");
        return false;
    }

    private string Situation()
    {
        var g = GameManager.instance;
        var p = player;
        return $"scene {active}, game {g?.gameState}, player {p?.state.ToString() ?? "none"}, enemies moving {EnemyController.AreEnemiesMoving}, "
            + $"spawn point {g?.theSpawnPoint?.state.ToString() ?? "none"}, fading {g?.ui?.isFading}, popup {g?.tutorials?.shownPopup?.gameObject.name ?? "none"}";
    }

    /// <summary>Loads a level as the game manager's buttons do and waits until it takes input.</summary>
    private bool Enter(string name)
    {
        won = lost = false;
        gm.LoadScene(name, true, false);
        int n = 0;
        while (!(GameManager.instance is { loadRoutine: null } && active == name) && n++ < options.maxFramesPerTurn) Frame();
        if (n > options.maxFramesPerTurn)
        {
            Problem($"{name} did not finish loading within {options.maxFramesPerTurn} frames ({Situation()})");
            return false;
        }
        if (!Settle(options.maxFramesPerTurn)) return false;
        CheckSave();
        return true;
    }

    public void Dispose() => host.Dispose();
}
