namespace Mirvo.Engine;

/// <summary>
/// A scene of the build: its name, its index and the code that creates its
/// objects. Level files become definitions through a loader; tests write small ones by hand.
/// </summary>
public sealed class SceneDefinition
{
    public readonly string name;
    public readonly Action<World, Scene> build;

    public SceneDefinition(string name, Action<World, Scene> build)
    {
        this.name = name;
        this.build = build;
    }

    public int buildIndex { get; internal set; } = -1;
}
