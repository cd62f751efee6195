namespace Mirvo.Engine;

/// <summary>
/// Object templates by name ("UIPrefab", "CorpseObject", …): code that lays out an
/// object tree. Instantiating runs the code, then wakes the whole tree at once, so
/// every component sees its designer fields already set in Awake.
/// </summary>
public sealed class ObjectTemplates
{
    private readonly Dictionary<string, Func<World, GameObject>> templates = new(StringComparer.Ordinal);

    public void Register(string name, Func<World, GameObject> build) => templates[name] = build;

    public bool Contains(string name) => templates.ContainsKey(name);

    internal Func<World, GameObject>? Get(string name) => templates.TryGetValue(name, out var t) ? t : null;
}
