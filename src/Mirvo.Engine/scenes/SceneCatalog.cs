namespace Mirvo.Engine;

/// <summary>The scenes of the build, in build order.</summary>
public sealed class SceneCatalog
{
    private readonly List<SceneDefinition> scenes = new();
    private readonly Dictionary<string, SceneDefinition> byName = new(StringComparer.Ordinal);

    public int count => scenes.Count;

    public SceneDefinition Add(string name, Action<World, Scene> build) => Add(new SceneDefinition(name, build));

    public SceneDefinition Add(string name, Func<Action<World, Scene>?> prepare) => Add(new SceneDefinition(name, prepare));

    public SceneDefinition Add(string name, SceneOpener open) => Add(new SceneDefinition(name, open));

    public SceneDefinition Add(SceneDefinition definition)
    {
        if (byName.ContainsKey(definition.name)) throw new ArgumentException($"The scene \"{definition.name}\" is in the build twice.");
        definition.buildIndex = scenes.Count;
        scenes.Add(definition);
        byName.Add(definition.name, definition);
        return definition;
    }

    public SceneDefinition? Get(string name) => byName.TryGetValue(name, out var d) ? d : null;

    public SceneDefinition? Get(int buildIndex) => buildIndex >= 0 && buildIndex < scenes.Count ? scenes[buildIndex] : null;

    public IReadOnlyList<SceneDefinition> all => scenes;
}
