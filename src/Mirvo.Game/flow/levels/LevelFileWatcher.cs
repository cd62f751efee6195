using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// Reloads the level being played when its file changes on disk, so a designer
/// sees a Tiled edit at once. Editors save in several writes, so it waits for the
/// file to be quiet for a moment first.
/// </summary>
public class LevelFileWatcher : Component
{
    public string folder = "";
    public float quietSeconds = 0.3f;

    private FileSystemWatcher? watcher;
    private volatile string? changedName;
    private string? pending;
    private float pendingSince;

    private bool started;

    /// <summary>
    /// Only a level is ever reloaded, so the watcher is set up once one is played: the menus
    /// (the title's first frame among them) do without it.
    /// </summary>
    private void StartInALevel()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.gameState == GameState.Loading || gm.noLoadNames.Contains(world.scenes.activeScene.name)) return;
        started = true;
        if (!Directory.Exists(folder)) return;
        try
        {
            watcher = new FileSystemWatcher(folder, "*.tmx")
            {
                NotifyFilter = NotifyFilters.LastWrite | NotifyFilters.FileName | NotifyFilters.Size,
                IncludeSubdirectories = false,
            };
            // The watcher calls back on another thread; the frame loop picks the name up.
            watcher.Changed += (_, e) => NotifyChanged(e.Name ?? "");
            watcher.Created += (_, e) => NotifyChanged(e.Name ?? "");
            watcher.Renamed += (_, e) => NotifyChanged(e.Name ?? "");
            watcher.EnableRaisingEvents = true;
        }
        catch (Exception e) when (e is IOException or ArgumentException or PlatformNotSupportedException)
        {
            Log.Warning($"Level files in \"{folder}\" are not watched for changes: {e.Message}");
            watcher = null;
        }
    }

    /// <summary>What the watcher's thread reports; tests call it directly.</summary>
    internal void NotifyChanged(string fileName) => changedName = fileName;

    protected override void Update()
    {
        if (!started) StartInALevel();
        var name = changedName;
        if (name != null)
        {
            changedName = null;
            pending = Path.GetFileNameWithoutExtension(name);
            pendingSince = world.clock.time;
        }
        if (pending == null || world.clock.time - pendingSince < quietSeconds) return;
        string level = pending;
        pending = null;
        var gm = GameManager.instance;
        if (gm == null || gm.gameState == GameState.Loading || world.scenes.activeScene.name != level) return;
        Log.Info($"Reloading the level \"{level}\": its file changed.");
        gm.LoadScene(level, true, true);
    }

    protected override void OnDestroy()
    {
        watcher?.Dispose();
        watcher = null;
    }
}
