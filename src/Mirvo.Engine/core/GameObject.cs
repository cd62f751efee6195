namespace Mirvo.Engine;

/// <summary>
/// A named object of a scene: a transform, an active flag and its components.
/// </summary>
public sealed class GameObject
{
    internal readonly List<Component> components = new();
    private bool _activeSelf = true;
    private Scene? _scene;

    public string name;
    public readonly Transform transform;
    public readonly World world;

    /// <summary>True from creation until its components have had Awake; a template or scene under construction.</summary>
    internal bool constructing;

    public bool isDestroyed { get; private set; }

    internal GameObject(World world, string name, Scene scene, bool constructing)
    {
        this.world = world;
        this.name = name;
        transform = new Transform(this);
        _scene = scene;
        this.constructing = constructing;
        scene.AddRoot(this);
    }

    /// <summary>The scene of the object's root; children belong to their root's scene.</summary>
    public Scene scene => transform.parent == null ? _scene! : transform.root.gameObject.scene;

    public bool activeSelf => _activeSelf;

    public bool activeInHierarchy
    {
        get
        {
            for (var t = transform; t != null; t = t.parent)
            {
                if (!t.gameObject._activeSelf) return false;
            }
            return !isDestroyed;
        }
    }

    public void SetActive(bool value)
    {
        if (isDestroyed || value == _activeSelf) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (wasActive != nowActive) world.OnHierarchyActiveChanged(this, nowActive);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type)) throw new ArgumentException($"{type.Name} is not a component.", nameof(type));
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object \"{name}\".");
        c.gameObject = this;
        components.Add(c);
        world.Register(c);
        if (!constructing && activeInHierarchy) world.Wake(c);
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (type.IsInstanceOfType(components[i]) && !components[i].destroyed) return components[i];
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && !components[i].destroyed) results.Add(t);
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < transform.childCount; i++)
        {
            var found = transform.GetChild(i).gameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        GetComponents(list);
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.CollectInChildren(list, includeInactive);
    }

    internal void MarkDestroyed() => isDestroyed = true;

    internal void MoveToScene(Scene target)
    {
        if (transform.parent != null) throw new InvalidOperationException("Only root objects can change scenes.");
        _scene?.RemoveRoot(this);
        _scene = target;
        target.AddRoot(this);
    }

    internal void OnParentChanged()
    {
        if (transform.parent == null)
        {
            _scene ??= world.scenes.sceneForNewObjects;
            if (!_scene.rootObjects.Contains(this)) _scene.AddRoot(this);
        }
        else
        {
            _scene?.RemoveRoot(this);
            _scene = null;
        }
    }

    public override string ToString() => name;
}
