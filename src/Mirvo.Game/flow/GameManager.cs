using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Audio;
using Mirvo.Game.CameraControl;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;

namespace Mirvo.Game.Flow;

/// <summary>
/// The one long-lived component: owns the message hub, the player's data and the
/// level order, starts the game, initialises every level scene it enters and
/// drains the hub once per frame after all updates. Each later scene brings its
/// own game manager, which hands its per-scene settings over and is destroyed.
/// </summary>
public partial class GameManager : Component
{
    public const string MenuSceneName = "Menu";
    public const string ScenesListAssetName = "NOWRITE_curr_scenes_list";
    public const string UiTemplateName = "UIPrefab";
    public const string SaveFileName = "mirvosavegame.bin";
    public const string MissingInstanceWarning = "Game Manager is null, this should not be happenging";

    // The class-wide names below forward to the session of the world this thread
    // runs; the manager's own code goes through its world's session instead.
    internal static GameManager? _instance => GameSession.currentOrNull?.manager;

    public static bool firstLoadExecuted
    {
        get => GameSession.current.firstLoadExecuted;
        set => GameSession.current.firstLoadExecuted = value;
    }

    public static string datapath
    {
        get => GameSession.current.datapath;
        set => GameSession.current.datapath = value;
    }

    /// <summary>Raised when the main menu becomes the active scene, with the scene that was active before.</summary>
    public static event Action<string>? MainMenuLoaded
    {
        add => GameSession.current.mainMenuLoaded += value;
        remove => GameSession.current.mainMenuLoaded -= value;
    }

    public static event Action<List<ProgressionBranch>>? EnteredMainMenuWithUnlockedProgressionBranches
    {
        add => GameSession.current.enteredMainMenuWithUnlockedProgressionBranches += value;
        remove => GameSession.current.enteredMainMenuWithUnlockedProgressionBranches -= value;
    }

    public MessageHub? messageHub;
    public UIController? ui;
    public TutorialController? tutorials;
    internal PlayerData? _playerData;
    internal CameraController? _cameraController;
    public SceneList? sceneList;
    public StartPointObject? startPoint;
    public PlayerController? player;
    public SpawnPointController? theSpawnPoint;
    public Tilemap? tilemap;
    public string nextLevelToLoad = "default";
    /// <summary>Template of the spawn point created when a level has none.</summary>
    public string? spawnPointObject;
    public float timeoutTime = float.MaxValue;
    public float currentTimeoutTime;
    public GameState gameState = GameState.Running;
    public string? lastLevelPlayed;
    public string levelSplitName = "0-15";
    public int numberOfLevelsForUnite = 45;
    public float minSensitivity = PlayerData.MinSwipeSensitivity;
    public float maxSensitivity = PlayerData.MaxSwipeSensitivity;
    public List<string> noLoadNames = new() { "Menu", "Credits", "" };
    public Dictionary<ProgressionBranch, List<LevelData>> levelProgression = new();
    public List<Tile> floorTiles = new();
    public List<Tile> lavaTiles = new();
    public Tile? wallTile;
    /// <summary>Template of the particle effect of a dissolving spawn point.</summary>
    public string? spawnPointDissolveEffect;
    /// <summary>Template of the marker on the target cell of a walk.</summary>
    public string? walkSequenceTargetTemplate;
    public GameObject? walkSequenceTarget;
    public AudioSource? sfxSource;
    public AudioSource? musicSource;
    public AudioClip? moveSound, playerDeathSound, buttondownSound, gameOverSound, wallBumpSound, winningLevelSound;
    public GameObject? uiParent;
    public Routine? timeout_routine;
    public Routine? loadRoutine;

    public static GameManager? instance
    {
        get
        {
            var manager = _instance;
            if (manager == null || manager.isDestroyed)
            {
                Log.Warning(MissingInstanceWarning);
                return null;
            }
            return manager;
        }
    }

    /// <summary>The run this manager belongs to: its world's.</summary>
    public GameSession session => GameSession.Of(world);

    public LevelState level => session.level;

    public PlayerData playerData => _playerData!;

    public CameraController? cameraController => _cameraController;

    public Cell playerPosition => player!.playerPos;

    // Drains the hub after every other component's LateUpdate.
    public override int executionOrder => 10_000;

    protected override void Awake()
    {
        var run = session;
        if (run.manager == null || run.manager.isDestroyed)
        {
            run.manager = this;
            FirstInit();
            return;
        }
        if (run.firstLoadExecuted) run.manager.InitAfterFirst(this);
        // A later scene's manager only carried that scene's settings.
        Destroy(gameObject);
    }

    protected override void OnDestroy()
    {
        if (session.manager != this) return;
        world.scenes.sceneLoaded -= OnSceneLoaded;
        world.scenes.activeSceneChanged -= OnActiveSceneChanged;
    }

    private void FirstInit()
    {
        var run = session;
        world.platform.KeepScreenAwake(true);
        run.vibrator = world.platform;
        run.rng = world.random;
        world.platform.simulateMouseWithTouches = false;
        run.symbolsEnabled = true;
        messageHub = new MessageHub();

        var uiObject = world.Instantiate(UiTemplateName);
        ui = uiObject?.GetComponent<UIController>();
        if (ui == null)
        {
            Log.Error($"The object template \"{UiTemplateName}\" has no UIController; the game runs without its interface.");
        }

        // Up before anything can go wrong with the save, so the player reads about it.
        NoticeBanner.Build(world);
        world.scenes.sceneLoaded += OnSceneLoaded;
        world.scenes.activeSceneChanged += OnActiveSceneChanged;

        var list = SceneList.Load(world.resources, ScenesListAssetName);
        sceneList = list ?? new SceneList();
        run.datapath = Path.Combine(world.dataFolder?.path ?? DataFolder.Resolve(), SaveFileName);
        run.firstLoadExecuted = false;
        CheckWhereToSave(sceneListRead: list != null);
        LoadPlayerData();
        LoadBestScores();
        LoadSettings();
        // The wall-marking option would otherwise only take effect once the options screen is opened.
        run.symbolsEnabled = playerData.labelWalls;
        LoadMainMenuAsync();
        run.firstLoadExecuted = false;

        tutorials = GetComponent<TutorialController>();
        if (tutorials == null)
        {
            Log.Warning("The game manager's object has no TutorialController; one was added.");
            tutorials = gameObject.AddComponent<TutorialController>();
        }
        run.level.activeCorpses = new List<CorpseController>();
        run.level.activeEnemies = new List<EnemyController>();
        world.KeepAcrossScenes(gameObject);
        if (run.watchLevelFiles && world.resources.contentRoot != null)
        {
            gameObject.AddComponent<LevelFileWatcher>().folder = Path.Combine(world.resources.contentRoot, "levels");
        }
        SubscribePersistentHandlers();
        gameObject.AddComponent<Mirvo.Game.Replays.ReplayRecorder>().Listen(messageHub);
        InitializeLevelStates();
        ui?.FirstInit();
        tutorials.FirstInit();
        AlwaysInit();
        messageHub.BroadcastImmediate(new Message(MessageType.GameInitialized, null));
    }

    private void SubscribePersistentHandlers()
    {
        messageHub!._StartListening(MessageType.LevelFailed, OnLevelFailed, MethodPriority.AfterUI, true);
        messageHub._StartListening(MessageType.LevelBeingReset, OnLevelBeingReset_Early, MethodPriority.Filter, true);
        messageHub._StartListening(MessageType.LevelBeingReset, OnLevelBeingReset_Late, MethodPriority.AfterUI, true);
        messageHub._StartListening(MessageType.UILevelResetComplete, OnLevelResetComplete, MethodPriority.Default, true);
        messageHub._StartListening(MessageType.LevelWon, OnLevelWon, MethodPriority.Default, true);
        messageHub._StartListening(MessageType.LevelWon, OnLevelWonScores, MethodPriority.Default, true);
        messageHub._StartListening(MessageType.GamePaused, OnGamePaused, MethodPriority.Default, true);
        messageHub._StartListening(MessageType.GameUnpaused, OnGameUnpaused, MethodPriority.Default, true);
        messageHub._StartListening(MessageType.TurnUndone, OnTurnUndone, MethodPriority.Default, true);
    }

    /// <summary>Takes over a later scene's settings; everything else stays as the first scene had it.</summary>
    public void InitAfterFirst(GameManager otherManager)
    {
        tilemap = otherManager.tilemap;
        nextLevelToLoad = otherManager.nextLevelToLoad;
        fewestMoves = otherManager.fewestMoves;
        spawnPointObject = otherManager.spawnPointObject;
        theSpawnPoint = otherManager.theSpawnPoint;
        AlwaysInit();
    }

    /// <summary>Scene initialisation, on every scene entered and at first start-up.</summary>
    public void AlwaysInit()
    {
        if (timeout_routine != null)
        {
            StopCoroutine(timeout_routine);
            timeout_routine = null;
        }
        string sceneName = world.scenes.activeScene.name;
        ui?.AlwaysInit(sceneName);
        if (noLoadNames.Contains(sceneName)) return;

        startPoint = FindObjectOfType<StartPointObject>();
        // A new level: its rules are read from it when the first turn asks.
        session.level.rules = null;
        session.level.rulesRefused = false;
        session.level.ruleEnemies = null;
        session.level.ruleSwitches = null;
        session.level.stepTurn = null;
        session.level.lastTurn = null;
        session.level.stateBeforeLastTurn = null;
        session.level.attempt.Begin(sceneName);
        var lvl = level;
        lvl.tilesWithPortals = new List<Cell>();
        if (!string.IsNullOrEmpty(spawnPointDissolveEffect)) world.Instantiate(spawnPointDissolveEffect);
        foreach (var t in world.FindObjectsOfType<TileUpdater>()) t.Init();
        ReplacePlaceholderTiles();
        currentTimeoutTime = 0f;
        lvl.timeoutTriggered = false;
        timeout_routine = StartCoroutine(TimeoutRoutine());
        lvl.currentLUID = 0;
        foreach (var e in world.FindObjectsOfType<EnemyController>()) e.Init();
        lvl.activeCorpses = new List<CorpseController>();
        player = FindObjectOfType<PlayerController>();
        if (startPoint == null || player == null)
        {
            Log.Error($"The level \"{sceneName}\" has no {(startPoint == null ? "start point" : "player")}; it cannot be played.");
        }
        else
        {
            SetStartingSpawnPointPosition();
        }
        gameState = GameState.Running;
        WallObject.Init(lvl);
        lvl.switchCount = 0;
        tilemap?.SetDrawLayer("background");
        world.platform.ReclaimMemory();
    }

    private void ReplacePlaceholderTiles()
    {
        if (tilemap == null) return;
        var range = tilemap.UsedCellRange();
        for (int y = range.min.y; y < range.max.y; y++)
        {
            for (int x = range.min.x; x < range.max.x; x++)
            {
                var cell = new Cell(x, y, 0);
                var tile = tilemap.TileAt(cell);
                if (tile == null) continue;
                if (tile.name == "Ground" && floorTiles.Count > 0)
                {
                    tilemap.SetTileAt(cell, floorTiles[world.random.Range(0, floorTiles.Count)]);
                }
                else if ((tile.name == "Lava 0" || tile.name == "Lava") && lavaTiles.Count > 0)
                {
                    tilemap.SetTileAt(cell, lavaTiles[world.random.Range(0, lavaTiles.Count)]);
                }
                else if (tile.name == "Wall" && wallTile != null)
                {
                    tilemap.SetTileAt(cell, wallTile);
                }
            }
        }
    }

    /// <summary>Counts idle seconds for as long as the level lasts.</summary>
    private IEnumerator TimeoutRoutine()
    {
        var second = new WaitForSeconds(1f);
        while (true)
        {
            currentTimeoutTime += 1f;
            if (!level.timeoutTriggered && currentTimeoutTime > timeoutTime && !noLoadNames.Contains(world.scenes.activeScene.name))
            {
                // Only a character waiting for its next move counts as left alone: steps,
                // deaths, a win or a pause the player opened are not idleness.
                var panel = player != null && !player.isDestroyed && player.state == PlayerController.PlayerStates.Alive
                    ? FindObjectOfType<StillTherePanelController>()
                    : null;
                if (panel != null)
                {
                    // After Continue the player gets the whole time again.
                    currentTimeoutTime = 0f;
                    panel.TriggerTimeout();
                }
            }
            yield return second;
        }
    }

    protected override void Update()
    {
        var input = world.input;
        if (input.touchCount > 0 || input.anyKey) currentTimeoutTime = 0f;
    }

    protected override void LateUpdate() => messageHub?.Drain();

    public void SetStartingSpawnPointPosition()
    {
        theSpawnPoint = FindObjectOfType<SpawnPointController>();
        MessageType kind;
        Cell cell;
        if (theSpawnPoint == null)
        {
            var start = startPoint!.tilePosition;
            var created = string.IsNullOrEmpty(spawnPointObject) ? null : world.Instantiate(spawnPointObject);
            if (created == null) Log.Error("The level has no spawn point and no spawn point template to create one from.");
            else created.transform.position = new Vector3(start.x, start.y, start.z);
            theSpawnPoint = created?.GetComponent<SpawnPointController>();
            cell = CellAt(startPoint.transform.position);
            kind = MessageType.SpawnPointStartedInPlayerLocation;
        }
        else
        {
            cell = theSpawnPoint.hasStartPos ? theSpawnPoint.startPos : CellAt(theSpawnPoint.transform.position);
            theSpawnPoint.SetOGPos(cell);
            kind = player != null && cell != player.playerPos ? MessageType.SpawnPointStartedInNonPlayerLocation : MessageType.SpawnPointStartedInPlayerLocation;
        }
        messageHub!._PushQueue(new Message(kind, cell));
    }

    private Cell CellAt(Vector3 worldPosition) =>
        tilemap != null ? tilemap.CellAtWorldPosition(worldPosition) : new Cell((int)MathF.Floor(worldPosition.X), (int)MathF.Floor(worldPosition.Y), 0);

    public Vector3 CellWorldPosition(Cell cell) => tilemap != null ? tilemap.CellWorldPosition(cell) : new Vector3(cell.x, cell.y, cell.z);

    public void PlaySfx(AudioClip? clip, float volume) => sfxSource?.PlayOneShot(clip, volume);

    /// <summary>
    /// The game's one source of per-play variation: seeded like the world when the world
    /// has a seed (a headless run), else differently every game. A test may set its own.
    /// </summary>
    public SoundVariation sfxVariation
    {
        get => _sfxVariation ??= new SoundVariation(world.seed ?? Environment.TickCount);
        set => _sfxVariation = value;
    }

    private SoundVariation? _sfxVariation;

    /// <summary>
    /// As <see cref="PlaySfx"/>, for the sounds heard over and over (a step, the slime's own
    /// sounds): each play a little higher or lower and louder or softer than the last.
    /// </summary>
    public void PlayVariedSfx(AudioClip? clip, float volume)
    {
        if (clip == null || sfxSource == null) return;
        var (gain, pitch) = sfxVariation.Next();
        sfxSource.PlayOneShot(clip, volume * gain, pitch);
    }

    public void SetWalkSequenceTarget(Cell cell)
    {
        if (walkSequenceTarget == null || walkSequenceTarget.isDestroyed)
        {
            walkSequenceTarget = string.IsNullOrEmpty(walkSequenceTargetTemplate) ? null : world.Instantiate(walkSequenceTargetTemplate, transform);
            if (walkSequenceTarget == null) return;
        }
        walkSequenceTarget.SetActive(true);
        walkSequenceTarget.transform.position = CellWorldPosition(cell);
    }

    public void DeactivateWalkSequenceTarget()
    {
        if (walkSequenceTarget == null || walkSequenceTarget.isDestroyed) return;
        walkSequenceTarget.transform.position = transform.position;
        walkSequenceTarget.SetActive(false);
    }

    // ---- level life cycle ----

    public void OnLevelFailed(Message m) => gameState = GameState.LevelTransition;

    public void OnGamePaused(Message m) => gameState = GameState.Paused;

    public void OnGameUnpaused(Message m) => gameState = GameState.Running;

    // Every restart is in the attempt's record, whoever asked for it: the key, a button or a replay.
    public void OnLevelBeingReset_Early(Message m)
    {
        WallObject.Init(level);
        // The turn that was being shown is over with the reset.
        Mirvo.Game.Rules.LevelTurns.Forget(world);
        // After a loss the losing turn becomes what an undo brings back.
        level.attempt.LevelReset();
    }

    /// <summary>A turn taken back from a lost level, or from the fade of a reset, is a running level again.</summary>
    public void OnTurnUndone(Message m)
    {
        if (gameState is GameState.LevelTransition or GameState.Paused) gameState = GameState.Running;
        DeactivateWalkSequenceTarget();
    }

    public void OnLevelBeingReset_Late(Message m)
    {
        var p = FindObjectOfType<PlayerController>();
        if (p == null || startPoint == null)
        {
            Log.Error("A level was reset that has no player or no start point.");
            return;
        }
        p.playerPos = startPoint.tilePosition;
        p.transform.position = CellWorldPosition(startPoint.tilePosition);
        player = p;
        SetStartingSpawnPointPosition();
    }

    public void OnLevelResetComplete(Message m)
    {
        messageHub!._PushQueue(new Message(MessageType.LevelReinitialized, null));
        if (!noLoadNames.Contains(world.scenes.activeScene.name)) gameState = GameState.Running;
    }

    // ---- application events ----

    protected override void OnApplicationPause(bool paused)
    {
        if (session.manager != this) return;
        RecordLevelUnderWay();
        SavePlayerData();
        SaveBestScores();
    }

    protected override void OnApplicationQuit()
    {
        if (session.manager != this) return;
        RecordLevelUnderWay();
        SavePlayerData();
        SaveBestScores();
    }

    // The game closing in a level that is being played (paused or not) is where "start"
    // goes on next time; otherwise the level recorded would be the one played before it. After
    // a win the next level is already recorded, so a won or failing level leaves it alone.
    private void RecordLevelUnderWay()
    {
        if (gameState is GameState.Running or GameState.Paused) SaveLastPlayedLevel();
    }
}
