namespace Mirvo.Engine;

/// <summary>
/// Opens a scene: the code that builds it, or null when it cannot be loaded, with the
/// problem in <paramref name="problem"/>: one line, short enough to show the player.
/// </summary>
public delegate Action<World, Scene>? SceneOpener(out string? problem);

/// <summary>
/// A scene of the build: its name, its index and the code that creates its
/// objects. A definition may first prepare (read and check a level file); when
/// that fails the load fails and the scenes already loaded stay as they are.
/// </summary>
public sealed class SceneDefinition
{
    public readonly string name;
    private readonly SceneOpener open;

    /// <summary>A scene built by code that cannot fail to open.</summary>
    public SceneDefinition(string name, Action<World, Scene> build)
    {
        this.name = name;
        open = (out string? problem) =>
        {
            problem = null;
            return build;
        };
    }

    /// <summary>A scene that is opened first; a null builder means it cannot be loaded (the preparer logged why).</summary>
    public SceneDefinition(string name, Func<Action<World, Scene>?> prepare)
    {
        this.name = name;
        open = (out string? problem) =>
        {
            problem = null;
            return prepare();
        };
    }

    /// <summary>A scene that is opened first and says why when it cannot be (having logged it).</summary>
    public SceneDefinition(string name, SceneOpener open)
    {
        this.name = name;
        this.open = open;
    }

    public int buildIndex { get; internal set; } = -1;

    /// <summary>The builder; or null, and the problem for the player.</summary>
    internal Action<World, Scene>? Prepare(out string problem)
    {
        try
        {
            var build = open(out string? reported);
            problem = build == null ? reported ?? $"Scene \"{name}\" could not be opened." : "";
            return build;
        }
        catch (Exception e)
        {
            Log.Error($"Scene \"{name}\" could not be opened.", e);
            problem = $"Scene \"{name}\" could not be opened: {e.Message}";
            return null;
        }
    }
}
