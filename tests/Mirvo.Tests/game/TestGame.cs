using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.UI;

namespace Mirvo.Tests.Game;

/// <summary>
/// A headless run of the game over small hand-made scenes. Resets the game's
/// class-wide state first and points the data folder at a fresh temporary folder.
/// </summary>
public sealed class TestGame : IDisposable
{
    public readonly SceneCatalog catalog = new();
    public readonly ObjectTemplates templates = MirvoGame.CreateTemplates();
    public readonly string dataFolder = Path.Combine(Path.GetTempPath(), "mirvo-test-" + Guid.NewGuid().ToString("N"));
    private readonly string? previousDataDir = Environment.GetEnvironmentVariable(DataFolder.OverrideVariable);
    private HeadlessHost? _host;

    public TestGame()
    {
        ResetClassState();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, dataFolder);
    }

    public string sceneListJson = """{ "sceneNames": ["Menu", "L1", "L2"], "defaultUnlockedLevels": ["L1"] }""";

    public HeadlessHost host => _host ?? throw new InvalidOperationException("Call Start first.");

    public World world => host.world;

    public GameManager gm => GameManager._instance!;

    public HeadlessHost Start(string firstScene, Action<World>? beforeBoot = null)
    {
        _host = new HeadlessHost(catalog, templates);
        _host.world.resources.AddText(GameManager.ScenesListAssetName, sceneListJson);
        beforeBoot?.Invoke(_host.world);
        _host.Boot(firstScene);
        return _host;
    }

    public static void ResetClassState()
    {
        GameManager.ResetClassState();
        StillTherePanelController.timeoutTriggered = false;
        EnemyController.activeEnemies = new();
        EnemyController.currentLUID = 0;
        CorpseController.activeCorpses = new();
        PortalController.tilesWithPortals = new();
        SwitchObject.switchCount = 0;
        SwitchObject.SYMBOLS_ENABLED = false;
        WallObject.classInitCount = 0;
    }

    /// <summary>A level: game manager, tile grid, start point and player at (1, 1).</summary>
    public static void BuildLevel(World w, Action<GameManager, Tilemap>? configure = null, bool withSpawnPoint = false, Cell? spawnCell = null)
    {
        var gmObj = MirvoGame.AddGameManager(w);
        var grid = w.CreateObject("Grid").AddComponent<Tilemap>();
        var ground = new Tile("Ground");
        for (int x = 0; x < 4; x++)
        {
            for (int y = 0; y < 3; y++) grid.SetTileAt(new Cell(x, y), ground);
        }
        var gm = gmObj.GetComponent<GameManager>()!;
        gm.tilemap = grid;
        var start = w.CreateObject("StartPoint").AddComponent<StartPointObject>();
        start.tilePosition = new Cell(1, 1);
        start.transform.position = new System.Numerics.Vector3(1.5f, 1.5f, 0f);
        var playerObject = w.CreateObject("Player");
        // Objects on cells stand at the cell's origin corner.
        playerObject.transform.position = new System.Numerics.Vector3(1f, 1f, 0f);
        var player = playerObject.AddComponent<PlayerController>();
        player.playerPos = new Cell(1, 1);
        if (withSpawnPoint)
        {
            var sp = w.CreateObject("SpawnPoint").AddComponent<SpawnPointController>();
            var c = spawnCell ?? new Cell(1, 1);
            sp.transform.position = new System.Numerics.Vector3(c.x + 0.5f, c.y + 0.5f, 0f);
        }
        configure?.Invoke(gm, grid);
    }

    public static void BuildMenu(World w) => MirvoGame.AddGameManager(w);

    public void Dispose()
    {
        _host?.Dispose();
        ResetClassState();
        Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, previousDataDir);
        try
        {
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
