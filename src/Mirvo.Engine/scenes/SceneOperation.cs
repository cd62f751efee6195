namespace Mirvo.Engine;

/// <summary>A background scene load or unload; poll <see cref="isDone"/>.</summary>
public sealed class SceneOperation
{
    internal readonly string sceneName;
    internal readonly SceneDefinition? definition;
    internal readonly LoadSceneMode mode;
    internal readonly bool unload;
    internal long dueFrame;

    internal SceneOperation(string sceneName, SceneDefinition? definition, LoadSceneMode mode, bool unload, long dueFrame)
    {
        this.sceneName = sceneName;
        this.definition = definition;
        this.mode = mode;
        this.unload = unload;
        this.dueFrame = dueFrame;
    }

    public bool isDone { get; internal set; }

    /// <summary>True when the operation could not be carried out (unknown scene, scene not loaded).</summary>
    public bool failed { get; internal set; }

    /// <summary>
    /// When it failed, the problem in one line fit for the screen (the log has the
    /// details, such as a level file's full path); null otherwise.
    /// </summary>
    public string? error { get; internal set; }

    public float progress => isDone ? 1f : 0f;

    /// <summary>The scene this operation loaded, once done.</summary>
    public Scene? scene { get; internal set; }

    public string name => sceneName;
}
