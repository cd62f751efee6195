namespace Mirvo.Engine;

/// <summary>
/// Loads and unloads scenes. Background operations complete at the start of a
/// later frame, before the fixed steps. A replacing load makes the new scene the
/// active scene before its objects are created; the active-scene hook and then
/// the scene-loaded hook run after the objects exist (and have had Awake).
/// </summary>
public sealed class SceneService
{
    public const string KeepAcrossScenesName = "DontDestroyOnLoad";

    private readonly World world;
    private readonly List<Scene> loaded = new();
    private readonly List<SceneOperation> pending = new();
    private Scene? underConstruction;

    /// <summary>How many frames a background load takes; at least 1, so a load never finishes inside the call.</summary>
    public int backgroundLoadFrames = 1;

    public SceneCatalog catalog { get; }

    /// <summary>Raised after a scene's objects were created.</summary>
    public event Action<Scene, LoadSceneMode>? sceneLoaded;

    /// <summary>Raised with the previous and the new active scene.</summary>
    public event Action<Scene?, Scene>? activeSceneChanged;

    public event Action<Scene>? sceneUnloaded;

    internal SceneService(World world, SceneCatalog catalog)
    {
        this.world = world;
        this.catalog = catalog;
        keepAcrossScenes = new Scene(KeepAcrossScenesName, -1) { isLoaded = true };
        // Objects made before any scene loads (the host's own) have somewhere to live.
        activeScene = new Scene("", -1) { isLoaded = true };
        loaded.Add(activeScene);
    }

    public Scene activeScene { get; private set; }

    internal Scene keepAcrossScenes { get; }

    public IReadOnlyList<Scene> loadedScenes => loaded;

    public int sceneCount => loaded.Count;

    internal Scene sceneForNewObjects => underConstruction ?? activeScene;

    public bool hasPendingOperations => pending.Count > 0;

    public Scene? GetSceneByName(string name)
    {
        foreach (var s in loaded)
        {
            if (s.name == name) return s;
        }
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        if (!scene.isLoaded || !loaded.Contains(scene)) return false;
        if (scene == activeScene) return true;
        var previous = activeScene;
        activeScene = scene;
        activeSceneChanged?.Invoke(previous, scene);
        return true;
    }

    /// <summary>Loads at once, inside the call; only the host's boot uses this.</summary>
    public Scene? LoadSceneNow(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        world.MakeCurrent();
        var op = MakeLoad(name, catalog.Get(name), mode);
        if (op.isDone) return null;
        Execute(op);
        return op.scene;
    }

    public SceneOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single) => Queue(MakeLoad(name, catalog.Get(name), mode));

    public SceneOperation LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var def = catalog.Get(buildIndex);
        return Queue(MakeLoad(def?.name ?? "#" + buildIndex, def, mode));
    }

    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, null, LoadSceneMode.Additive, unload: true, world.clock.frameCount + backgroundLoadFrames);
        return Queue(op);
    }

    private SceneOperation MakeLoad(string name, SceneDefinition? def, LoadSceneMode mode)
    {
        var op = new SceneOperation(name, def, mode, unload: false, world.clock.frameCount + Math.Max(1, backgroundLoadFrames));
        if (def == null)
        {
            op.error = $"Scene \"{name}\" couldn't be loaded because it is not in the build's scene list.";
            Log.Error(op.error);
            op.failed = true;
            op.isDone = true;
        }
        return op;
    }

    private SceneOperation Queue(SceneOperation op)
    {
        if (!op.isDone) pending.Add(op);
        return op;
    }

    /// <summary>Carries out the background operations that are due, in the order they were asked for.</summary>
    internal void ProcessDue()
    {
        for (int i = 0; i < pending.Count; i++)
        {
            var op = pending[i];
            if (op.dueFrame > world.clock.frameCount) continue;
            pending.RemoveAt(i);
            i--;
            Execute(op);
        }
    }

    private void Execute(SceneOperation op)
    {
        if (op.unload)
        {
            var s = GetSceneByName(op.sceneName);
            if (s == null)
            {
                op.error = $"Scene \"{op.sceneName}\" could not be unloaded: it is not loaded.";
                Log.Warning(op.error);
                op.failed = true;
            }
            else
            {
                Unload(s);
            }
            op.isDone = true;
            return;
        }

        var def = op.definition!;
        var build = def.Prepare(out string problem);
        if (build == null)
        {
            op.error = problem;
            op.failed = true;
            op.isDone = true;
            return;
        }
        var scene = new Scene(def.name, def.buildIndex);
        Scene? previous = activeScene;
        if (op.mode == LoadSceneMode.Single)
        {
            for (int i = loaded.Count - 1; i >= 0; i--) Unload(loaded[i], chooseNewActive: false);
        }
        scene.isLoaded = true;
        loaded.Add(scene);
        if (op.mode == LoadSceneMode.Single) activeScene = scene;

        underConstruction = scene;
        world.BeginConstruction();
        try
        {
            build(world, scene);
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{def.name}\" could not be built.", e);
        }
        finally
        {
            underConstruction = null;
            world.EndConstruction();
        }
        world.WakeScene(scene);

        op.scene = scene;
        if (op.mode == LoadSceneMode.Single && previous != scene) activeSceneChanged?.Invoke(previous, scene);
        sceneLoaded?.Invoke(scene, op.mode);
        op.isDone = true;
    }

    private void Unload(Scene scene, bool chooseNewActive = true)
    {
        var roots = scene.rootObjects.ToArray();
        foreach (var root in roots) world.Destroy(root);
        scene.rootObjects.Clear();
        scene.isLoaded = false;
        loaded.Remove(scene);
        sceneUnloaded?.Invoke(scene);
        if (chooseNewActive && scene == activeScene)
        {
            if (loaded.Count == 0)
            {
                activeScene = new Scene("", -1) { isLoaded = true };
                loaded.Add(activeScene);
            }
            else
            {
                SetActiveScene(loaded[0]);
            }
        }
    }

    internal void KeepAcrossScenes(GameObject obj)
    {
        var root = obj.transform.root.gameObject;
        if (root.scene == keepAcrossScenes) return;
        root.MoveToScene(keepAcrossScenes);
    }
}
