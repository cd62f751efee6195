using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>
/// Opens level maps as the game does: one headless game, started in the menu, that
/// loads each map through its own scene catalog and level loader like a level picked
/// from the map, and hands over the layout of the level once it has started. So the
/// rules play exactly what the game would, and a map the game refuses is refused here.
/// Each has a world of its own, so tests may open levels side by side.
/// </summary>
public sealed class LevelScenes : IDisposable
{
    /// <summary>Frames a level gets to open; a level takes a handful.</summary>
    private const int MaxFramesToOpen = 300;

    private readonly HeadlessHost host;
    private readonly SceneCatalog catalog;
    private readonly LevelLoader loader;
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "mirvo-solver-" + Guid.NewGuid().ToString("N"));
    private int opened;

    public LevelScenes()
    {
        string? content = ResourceStore.FindContentRoot();
        var resources = new ResourceStore(content);
        catalog = MirvoGame.CreateCatalog(resources);
        loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(content == null ? null : Path.Combine(content, "tilesets", "mirvo.tsx")));
        host = new HeadlessHost(catalog, MirvoGame.CreateTemplates(), resources: resources);
        // The player's own save is none of the solver's business.
        host.world.dataFolder = DataFolderClaim.Unlocked(dataFolder);
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);
        if (GameManager.instance == null) throw new InvalidOperationException("the game did not start: " + string.Join(" ", host.log.Lines(LogLevel.Error)));
    }

    /// <summary>The level's layout; a map the game would not play throws <see cref="FormatException"/> saying why.</summary>
    public LevelLayout Load(string path)
    {
        if (!File.Exists(path)) throw new FormatException($"{path}: the file does not exist");
        // A scene of its own for every file: the same map may be opened again after an edit.
        string scene = $"solver-{++opened}";
        catalog.Add(scene, (out string? problem) => loader.Open(path, out problem));
        int errors = host.log.entries.Count;
        host.world.MakeCurrent();
        var gm = GameManager.instance!;
        gm.LoadScene(scene, true, true);
        for (int i = 0; i < MaxFramesToOpen && !Started(scene); i++) host.Frames(1);
        if (!Started(scene))
        {
            var said = host.log.entries.Skip(errors).Where(e => e.level == LogLevel.Error).Select(e => e.text).ToList();
            throw new FormatException(said.Count > 0 ? string.Join(" ", said) : "the game does not start the level");
        }
        try
        {
            return LevelLayout.FromScene(host.world, GameManager.instance!.tilemap!, Path.GetFileNameWithoutExtension(path));
        }
        catch (LevelLayoutException e)
        {
            throw new FormatException($"the level cannot be played by the rules: {e.Message}", e);
        }
    }

    private bool Started(string scene)
    {
        var gm = GameManager.instance;
        return gm != null && host.world.scenes.activeScene.name == scene && gm.loadRoutine == null && gm.tilemap != null
            && gm.player is { isDestroyed: false, state: PlayerController.PlayerStates.Alive };
    }

    public void Dispose()
    {
        // The game's instance is class-wide: gone with its world, the next game starts afresh.
        var gm = host.world.FindObjectOfType<GameManager>();
        if (gm != null) host.world.Destroy(gm.gameObject);
        host.Dispose();
        try
        {
            if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
