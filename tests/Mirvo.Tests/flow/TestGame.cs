using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Enemies;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Game.UI;

namespace Mirvo.Tests.Flow;

/// <summary>
/// A headless run of the game over small hand-made scenes, with its data folder in a
/// fresh temporary folder. Every world keeps its own game state, so there is nothing
/// class-wide to reset and tests may run side by side.
/// </summary>
public sealed class TestGame : IDisposable
{
    public readonly SceneCatalog catalog = new();
    public readonly ObjectTemplates templates = MirvoGame.CreateTemplates();
    public readonly string dataFolder = Path.Combine(Path.GetTempPath(), "mirvo-test-" + Guid.NewGuid().ToString("N"));
    private HeadlessHost? _host;

    public string sceneListJson = """{ "sceneNames": ["Menu", "L1", "L2"], "defaultUnlockedLevels": ["L1"] }""";

    public HeadlessHost host => _host ?? throw new InvalidOperationException("Call Start first.");

    public World world => host.world;

    public GameManager gm => GameSession.Of(world).manager!;

    public HeadlessHost Start(string firstScene, Action<World>? beforeBoot = null)
    {
        _host = new HeadlessHost(catalog, templates);
        _host.world.resources.AddText(GameManager.ScenesListAssetName, sceneListJson);
        UseDataFolder(_host.world);
        beforeBoot?.Invoke(_host.world);
        _host.Boot(firstScene);
        return _host;
    }

    /// <summary>Points a world this test made itself at the test's data folder, as <see cref="Start"/> does.</summary>
    public void UseDataFolder(World w) => w.dataFolder = DataFolderClaim.Unlocked(dataFolder);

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
        try
        {
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
