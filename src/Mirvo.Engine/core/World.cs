using System.Collections;

namespace Mirvo.Engine;

/// <summary>
/// The engine: every object, the clock, input, scenes and routines, and the frame
/// loop that drives them. One thread. Each frame, in order:
///   1. due background scene loads complete;
///   2. pending Start calls;
///   3. the interface: canvases laid out for the window, the pointer and keys routed
///      to the widgets (their click and change events run here), so that the game
///      knows in this frame's steps and updates whether input went to the interface;
///   4. the fixed steps the frame holds (Δ = 0.02 s by default): each runs every
///      FixedUpdate, then the routines waiting for a fixed step;
///   5. Update of every component (lower executionOrder first);
///   6. routines waiting for the next frame, for seconds or for a condition;
///   7. LateUpdate (the game manager, ordered last, drains the message hub here);
///   8. drawing: the world through the camera, then the canvases over it;
///   9. routines waiting for the end of the frame; destroyed components are swept out.
/// Components created during a phase join at the next phase boundary and get
/// Start before their first update.
/// </summary>
public sealed partial class World
{
    private static readonly Predicate<Component> isDestroyedComponent = c => c.destroyed;

    private readonly List<Component> components = new();
    private readonly List<Component> incoming = new();
    private readonly List<Component> pendingStart = new();
    internal readonly List<Renderer> renderers = new();
    internal readonly List<Camera> cameras = new();
    internal readonly List<SpriteMask> spriteMasks = new();
    private int constructionDepth;
    private long fixedAccumulator;
    private bool needsSweep;

    public readonly GameClock clock = new();
    public readonly RandomSource random;
    /// <summary>The seed <see cref="random"/> was made from, or null when it was left to chance.</summary>
    public readonly int? seed;
    public readonly InputState input = new();
    public readonly Screen screen = new();
    public readonly SceneService scenes;
    public readonly ObjectTemplates templates;
    public readonly RoutineScheduler routines;
    public readonly DrawList drawList = new();
    /// <summary>The interface's commands, in screen pixels, drawn after the world.</summary>
    public readonly DrawList interfaceDrawList = new();
    /// <summary>Canvases, widgets and where the pointer and keys went this frame.</summary>
    public readonly UISystem ui;
    public readonly ResourceStore resources;
    public IPlatform platform;
    /// <summary>What the player must read in the window; the game's notice banner shows it.</summary>
    public readonly NoticeBoard notices = new();
    /// <summary>The data folder as the program claimed it at start; null in tests and tools, which use <see cref="DataFolder.Resolve"/> freely.</summary>
    public DataFolderClaim? dataFolder;
    public IRenderBackend renderer;
    public IAudioBackend audio;

    /// <summary>Set by the game (or the window's close button); the host ends the loop.</summary>
    public bool quitRequested { get; private set; }

    public event Action<bool>? applicationPaused;
    public event Action? applicationQuitting;

    public World(SceneCatalog? catalog = null, ObjectTemplates? templates = null, int? seed = null, ResourceStore? resources = null)
    {
        this.resources = resources ?? new ResourceStore();
        this.seed = seed;
        random = seed.HasValue ? new RandomSource(seed.Value) : new RandomSource();
        scenes = new SceneService(this, catalog ?? new SceneCatalog());
        this.templates = templates ?? new ObjectTemplates();
        routines = new RoutineScheduler(clock);
        ui = new UISystem(this);
        platform = new NullPlatform();
        renderer = NullRenderBackend.instance;
        // Its own: the silent backend remembers what each source plays, and worlds share nothing.
        audio = new NullAudioBackend();
        MakeCurrent();
    }

    public int componentCount => components.Count + incoming.Count;

    // ---- the frame loop ----

    public void RunFrame(float frameSeconds)
    {
        MakeCurrent();
        clock.BeginFrame(frameSeconds);
        scenes.ProcessDue();
        JoinAndStart();

        try { ui.ProcessInput(); }
        catch (Exception e) { Log.Error("Handling the interface's input failed.", e); }
        JoinAndStart();

        fixedAccumulator += clock.deltaTicks;
        while (fixedAccumulator >= clock.fixedStepTicks)
        {
            fixedAccumulator -= clock.fixedStepTicks;
            clock.AdvanceFixedStep();
            JoinAndStart();
            int n = components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.kind.hasFixedUpdate || !c.live || !c.started) continue;
                try { c.InvokeFixedUpdate(); }
                catch (Exception e) { Log.Error($"FixedUpdate of {c} failed.", e); }
            }
            routines.ResumeFixedStep();
        }

        JoinAndStart();
        {
            int n = components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.kind.hasUpdate || !c.live || !c.started) continue;
                try { c.InvokeUpdate(); }
                catch (Exception e) { Log.Error($"Update of {c} failed.", e); }
            }
        }

        routines.ResumeFramePhase();

        Join();
        {
            int n = components.Count;
            for (int i = 0; i < n; i++)
            {
                var c = components[i];
                if (!c.kind.hasLateUpdate || !c.live || !c.started) continue;
                try { c.InvokeLateUpdate(); }
                catch (Exception e) { Log.Error($"LateUpdate of {c} failed.", e); }
            }
        }

        Draw();
        routines.ResumeEndOfFrame();
        Sweep();
    }

    private void Draw()
    {
        if (!renderer.wantsDrawing) return;
        drawList.Clear();
        var cam = mainCamera;
        if (cam != null)
        {
            // The view the backend will draw, so renderers can skip what lies outside it.
            var v = cam.view;
            float halfHeight = v.orthographicSize, halfWidth = halfHeight * cam.aspect;
            drawList.SetView(new System.Numerics.Vector2(v.position.X - halfWidth, v.position.Y - halfHeight), new System.Numerics.Vector2(v.position.X + halfWidth, v.position.Y + halfHeight));
        }
        else drawList.ClearView();
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (!r.live) continue;
            if (cam != null && !cam.Draws(r.sortingLayer)) continue;
            r.SubmitTo(drawList);
        }
        for (int i = 0; i < spriteMasks.Count; i++)
        {
            var m = spriteMasks[i];
            if (m.live) m.SubmitTo(drawList);
        }
        drawList.Sort();
        interfaceDrawList.Clear();
        try { ui.Describe(interfaceDrawList); }
        catch (Exception e) { Log.Error("Describing the interface failed.", e); }
        var view = cam != null ? cam.view : CameraView.Default;
        try { renderer.Render(drawList, interfaceDrawList, view, screen); }
        catch (Exception e) { Log.Error("Drawing the frame failed.", e); }
    }

    /// <summary>The camera the window shows: the first live camera marked main, else the first live one.</summary>
    public Camera? mainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (!c.live) continue;
                if (c.isMain) return c;
                first ??= c;
            }
            return first;
        }
    }

    private void Join()
    {
        if (incoming.Count == 0) return;
        for (int k = 0; k < incoming.Count; k++)
        {
            var c = incoming[k];
            if (c.destroyed) continue;
            int order = c.executionOrder;
            int j = components.Count;
            while (j > 0 && components[j - 1].executionOrder > order) j--;
            components.Insert(j, c);
        }
        incoming.Clear();
    }

    private void JoinAndStart()
    {
        Join();
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.destroyed || c.started)
            {
                pendingStart.RemoveAt(i--);
                continue;
            }
            if (!c.live) continue;
            c.started = true;
            pendingStart.RemoveAt(i--);
            try { c.InvokeStart(); }
            catch (Exception e) { Log.Error($"Start of {c} failed.", e); }
        }
        Join();
    }

    private void Sweep()
    {
        if (!needsSweep) return;
        needsSweep = false;
        components.RemoveAll(isDestroyedComponent);
        renderers.RemoveAll(isDestroyedComponent);
        cameras.RemoveAll(isDestroyedComponent);
        spriteMasks.RemoveAll(isDestroyedComponent);
    }

    // ---- application events ----

    public void RaiseApplicationPause(bool paused)
    {
        MakeCurrent();
        ForEachLive(c => c.InvokeOnApplicationPause(paused), "OnApplicationPause");
        applicationPaused?.Invoke(paused);
    }

    public void RaiseApplicationQuit()
    {
        MakeCurrent();
        ForEachLive(c => c.InvokeOnApplicationQuit(), "OnApplicationQuit");
        applicationQuitting?.Invoke();
    }

    public void Quit() => quitRequested = true;

    private void ForEachLive(Action<Component> call, string what)
    {
        Join();
        foreach (var c in components.ToArray())
        {
            if (!c.live) continue;
            try { call(c); }
            catch (Exception e) { Log.Error($"{what} of {c} failed.", e); }
        }
    }

    // ---- objects ----

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new GameObject(this, name, scenes.sceneForNewObjects, constructionDepth > 0);
        if (parent != null) obj.transform.SetParent(parent, false);
        return obj;
    }

    /// <summary>Creates an object tree from a named template; null (and an error in the log) when there is none.</summary>
    public GameObject? Instantiate(string templateName, Transform? parent = null)
    {
        var build = templates.Get(templateName);
        if (build == null)
        {
            Log.Error($"There is no object template named \"{templateName}\".");
            return null;
        }
        GameObject root;
        BeginConstruction();
        try
        {
            root = build(this);
            if (parent != null) root.transform.SetParent(parent, false);
        }
        finally
        {
            EndConstruction();
        }
        if (constructionDepth == 0) WakeTree(root);
        return root;
    }

    /// <summary>Builds an object tree in code and wakes it as one, like a template.</summary>
    public GameObject Construct(string name, Action<GameObject> build, Transform? parent = null)
    {
        GameObject root;
        BeginConstruction();
        try
        {
            root = CreateObject(name, parent);
            build(root);
        }
        finally
        {
            EndConstruction();
        }
        if (constructionDepth == 0) WakeTree(root);
        return root;
    }

    public void KeepAcrossScenes(GameObject obj) => scenes.KeepAcrossScenes(obj);

    public void Destroy(GameObject obj)
    {
        MakeCurrent();
        if (obj.isDestroyed) return;
        DestroyTree(obj);
        if (obj.transform.parent != null) obj.transform.parent.DetachChild(obj.transform);
        else obj.scene?.RemoveRoot(obj);
    }

    private void DestroyTree(GameObject obj)
    {
        routines.StopAllOf(obj);
        var comps = obj.components.ToArray();
        foreach (var c in comps) DisableComponent(c);
        foreach (var child in obj.transform.children.ToArray()) DestroyTree(child.gameObject);
        foreach (var c in comps) FinishComponent(c);
        obj.MarkDestroyed();
    }

    public void Destroy(Component c)
    {
        MakeCurrent();
        if (c.destroyed) return;
        routines.StopAll(c);
        DisableComponent(c);
        FinishComponent(c);
        c.gameObject.components.Remove(c);
    }

    private void FinishComponent(Component c)
    {
        if (c.destroyed) return;
        bool wasAwake = c.awakened;
        c.destroyed = true;
        needsSweep = true;
        if (!wasAwake) return;
        try { c.InvokeOnDestroy(); }
        catch (Exception e) { Log.Error($"OnDestroy of {c} failed.", e); }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && Findable(components[i])) return t;
        }
        for (int i = 0; i < incoming.Count; i++)
        {
            if (incoming[i] is T t && Findable(incoming[i])) return t;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && Findable(components[i])) list.Add(t);
        }
        for (int i = 0; i < incoming.Count; i++)
        {
            if (incoming[i] is T t && Findable(incoming[i])) list.Add(t);
        }
        return list;
    }

    private static bool Findable(Component c) => !c.destroyed && c.gameObject.activeInHierarchy;

    /// <summary>An active object of that name in any loaded scene, or null.</summary>
    public GameObject? Find(string name)
    {
        foreach (var s in scenes.loadedScenes)
        {
            var found = FindIn(s.rootObjects, name);
            if (found != null) return found;
        }
        return FindIn(scenes.keepAcrossScenes.rootObjects, name);
    }

    private static GameObject? FindIn(List<GameObject> roots, string name)
    {
        foreach (var r in roots)
        {
            var found = FindBelow(r, name);
            if (found != null) return found;
        }
        return null;
    }

    private static GameObject? FindBelow(GameObject obj, string name)
    {
        if (!obj.activeSelf || obj.isDestroyed) return null;
        if (obj.name == name) return obj;
        for (int i = 0; i < obj.transform.childCount; i++)
        {
            var found = FindBelow(obj.transform.GetChild(i).gameObject, name);
            if (found != null) return found;
        }
        return null;
    }

    // ---- lifecycle plumbing ----

    internal void Register(Component c)
    {
        c.kind = ComponentKind.Of(c.GetType());
        incoming.Add(c);
        if (c is Renderer r) renderers.Add(r);
        if (c is Camera cam) cameras.Add(cam);
        if (c is SpriteMask mask) spriteMasks.Add(mask);
    }

    internal void BeginConstruction() => constructionDepth++;

    internal void EndConstruction() => constructionDepth--;

    internal void Wake(Component c)
    {
        if (c.awakened || c.destroyed) return;
        // Awake is where most code first asks for its world's state, and a test may
        // build objects into one world while another was made later.
        MakeCurrent();
        c.awakened = true;
        try { c.InvokeAwake(); }
        catch (Exception e) { Log.Error($"Awake of {c} failed.", e); }
        if (c.destroyed || !c.enabled || !c.gameObject.activeInHierarchy) return;
        EnableComponent(c);
    }

    internal void WakeScene(Scene scene)
    {
        foreach (var root in scene.rootObjects.ToArray()) WakeTree(root);
    }

    private void WakeTree(GameObject obj)
    {
        if (obj.isDestroyed) return;
        obj.constructing = false;
        if (obj.activeInHierarchy)
        {
            foreach (var c in obj.components.ToArray())
            {
                if (obj.isDestroyed) return;
                Wake(c);
            }
        }
        foreach (var child in obj.transform.children.ToArray()) WakeTree(child.gameObject);
    }

    internal void EnableComponent(Component c)
    {
        MakeCurrent();
        if (c.live || c.destroyed) return;
        c.live = true;
        if (!c.started) pendingStart.Add(c);
        try { c.InvokeOnEnable(); }
        catch (Exception e) { Log.Error($"OnEnable of {c} failed.", e); }
    }

    internal void DisableComponent(Component c)
    {
        MakeCurrent();
        if (!c.live) return;
        c.live = false;
        try { c.InvokeOnDisable(); }
        catch (Exception e) { Log.Error($"OnDisable of {c} failed.", e); }
    }

    internal void OnHierarchyActiveChanged(GameObject obj, bool nowActive)
    {
        MakeCurrent();
        if (obj.constructing) return;
        if (nowActive)
        {
            foreach (var c in obj.components.ToArray())
            {
                if (!c.awakened) Wake(c);
                else if (c.enabled) EnableComponent(c);
            }
        }
        else
        {
            routines.StopAllOf(obj);
            foreach (var c in obj.components.ToArray()) DisableComponent(c);
        }
        foreach (var child in obj.transform.children.ToArray())
        {
            if (child.gameObject.activeSelf) OnHierarchyActiveChanged(child.gameObject, nowActive);
        }
    }

    /// <summary>Starts a routine owned by a component, as <see cref="Component.StartCoroutine"/> does.</summary>
    public Routine StartRoutine(Component owner, IEnumerator body) => routines.Start(owner, body);
}
