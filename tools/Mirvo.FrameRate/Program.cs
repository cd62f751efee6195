using System.Diagnostics;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Player;

// Measures how many frames per second the headless host runs an empty level:
// the game manager, a 16×16 grid, a start point, a player and a camera.
// Usage: dotnet run -c Release --project tools/Mirvo.FrameRate -- [frames]
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 200_000;
Environment.SetEnvironmentVariable(DataFolder.OverrideVariable, Path.Combine(Path.GetTempPath(), "mirvo-framerate"));

var catalog = new SceneCatalog();
catalog.Add("Level", (w, s) =>
{
    var gm = MirvoGame.AddGameManager(w).GetComponent<Mirvo.Game.Flow.GameManager>()!;
    var grid = w.CreateObject("Grid").AddComponent<Tilemap>();
    var ground = new Tile("Ground");
    for (int x = 0; x < 16; x++)
    {
        for (int y = 0; y < 16; y++) grid.SetTileAt(new Cell(x, y), ground);
    }
    gm.tilemap = grid;
    var start = w.CreateObject("StartPoint").AddComponent<StartPointObject>();
    start.tilePosition = new Cell(1, 1);
    start.transform.position = new Vector3(1.5f, 1.5f, 0f);
    w.CreateObject("Player").AddComponent<PlayerController>().playerPos = new Cell(1, 1);
    w.CreateObject("SpawnPoint").AddComponent<SpawnPointController>().transform.position = new Vector3(1.5f, 1.5f, 0f);
    MirvoGame.AddCamera(w);
});
catalog.Add("Menu", (w, s) => MirvoGame.AddGameManager(w));

using var host = new HeadlessHost(catalog, MirvoGame.CreateTemplates());
host.world.resources.AddText("NOWRITE_curr_scenes_list", """{ "sceneNames": ["Level", "Menu"], "defaultUnlockedLevels": ["Level"] }""");
host.Boot("Level");
host.Frames(1000); // warm up, and let the menu read beside the level come and go

long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
var watch = Stopwatch.StartNew();
host.Frames(frames);
watch.Stop();
long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;

double perSecond = frames / watch.Elapsed.TotalSeconds;
Console.WriteLine($"{frames} frames in {watch.Elapsed.TotalMilliseconds:F0} ms: {perSecond:F0} frames/s, {allocated / (double)frames:F1} bytes allocated per frame");
