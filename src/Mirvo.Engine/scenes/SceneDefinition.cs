namespace Mirvo.Engine;

/// <summary>
/// A scene of the build: its name, its index and the code that creates its
/// objects. A definition may first prepare (read and check a level file); when
/// that fails the load fails and the scenes already loaded stay as they are.
/// </summary>
public sealed class SceneDefinition
{
    public readonly string name;
    private readonly Func<Action<World, Scene>?> prepare;

    /// <summary>A scene built by code that cannot fail to open.</summary>
    public SceneDefinition(string name, Action<World, Scene> build)
    {
        this.name = name;
        prepare = () => build;
    }

    /// <summary>A scene that is opened first; a null builder means it cannot be loaded (the preparer logged why).</summary>
    public SceneDefinition(string name, Func<Action<World, Scene>?> prepare)
    {
        this.name = name;
        this.prepare = prepare;
    }

    public int buildIndex { get; internal set; } = -1;

    internal Action<World, Scene>? Prepare()
    {
        try
        {
            return prepare();
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{name}\" could not be opened.", e);
            return null;
        }
    }
}
