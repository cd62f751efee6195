namespace Mirvo.Engine;

/// <summary>A loaded scene: its name, its place in the build and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> rootObjects = new();

    public string name { get; }

    /// <summary>Position in the build's scene list, or -1 for scenes made at run time.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; }

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public int rootCount => rootObjects.Count;

    public GameObject[] GetRootGameObjects() => rootObjects.ToArray();

    internal void AddRoot(GameObject obj) => rootObjects.Add(obj);

    internal void RemoveRoot(GameObject obj) => rootObjects.Remove(obj);

    public override string ToString() => name;
}
