using System.Collections;

namespace Mirvo.Engine;

/// <summary>
/// Behaviour attached to an object. Lifecycle: Awake when the object is first
/// active, OnEnable, Start before the first update, then Update / LateUpdate /
/// FixedUpdate every frame or step, OnDisable, OnDestroy.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    public GameObject gameObject { get; internal set; } = null!;

    public Transform transform => gameObject.transform;

    public World world => gameObject.world;

    internal bool awakened;
    internal bool started;
    internal bool live;
    internal bool destroyed;
    internal ComponentKind kind = null!;

    /// <summary>Components with a higher order update later; the game manager drains the hub last.</summary>
    public virtual int executionOrder => 0;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || destroyed) return;
            _enabled = value;
            if (!awakened || !gameObject.activeInHierarchy) return;
            if (value) world.EnableComponent(this);
            else world.DisableComponent(this);
        }
    }

    public bool isDestroyed => destroyed;

    public bool isActiveAndEnabled => !destroyed && _enabled && awakened && gameObject.activeInHierarchy;

    public string name => gameObject.name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }


    // The frame loop calls the lifecycle through these, so subclasses can keep them protected.
    internal void InvokeAwake() => Awake();
    internal void InvokeOnEnable() => OnEnable();
    internal void InvokeStart() => Start();
    internal void InvokeUpdate() => Update();
    internal void InvokeLateUpdate() => LateUpdate();
    internal void InvokeFixedUpdate() => FixedUpdate();
    internal void InvokeOnDisable() => OnDisable();
    internal void InvokeOnDestroy() => OnDestroy();
    internal void InvokeOnApplicationQuit() => OnApplicationQuit();
    internal void InvokeOnApplicationPause(bool paused) => OnApplicationPause(paused);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Runs the routine at once up to its first wait; it then resumes from the frame loop.</summary>
    public Routine StartCoroutine(IEnumerator body) => world.routines.Start(this, body);

    /// <summary>Runs an ended routine of this component's again from the top (see <see cref="RoutineScheduler.Restart"/>).</summary>
    public Routine RestartCoroutine(Routine routine) => world.routines.Restart(routine);

    public void StopCoroutine(Routine? routine) => world.routines.Stop(routine);

    public void StopAllCoroutines() => world.routines.StopAll(this);

    public T? FindObjectOfType<T>() where T : class => world.FindObjectOfType<T>();

    public GameObject? Instantiate(string templateName, Transform? parent = null) => world.Instantiate(templateName, parent);

    public static void Destroy(GameObject? obj) => obj?.world.Destroy(obj);

    public static void Destroy(Component? component) => component?.world.Destroy(component);

    public override string ToString() => $"{gameObject?.name} ({GetType().Name})";
}
