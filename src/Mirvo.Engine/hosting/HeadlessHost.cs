namespace Mirvo.Engine;

/// <summary>
/// Runs the engine without a window, sound or real time: the caller injects input
/// and advances frames of a fixed length. Tests and tools use it.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public readonly World world;
    public readonly MemoryLogSink log = new();

    /// <summary>Seconds per frame; the default equals the fixed step, so every frame holds exactly one.</summary>
    public float frameTime;

    public HeadlessHost(SceneCatalog? catalog = null, ObjectTemplates? templates = null, int seed = 1, float frameTime = 0.02f, ResourceStore? resources = null)
    {
        world = new World(catalog, templates, seed, resources);
        this.frameTime = frameTime;
        // Only this thread's lines: tests run side by side, each on its own thread.
        Log.AddThreadSink(log);
    }

    public InputState input => world.input;

    public NullPlatform platform => (NullPlatform)world.platform;

    /// <summary>Loads the first scene, as the application does when it starts.</summary>
    public Scene? Boot(string firstScene) => world.scenes.LoadSceneNow(firstScene);

    /// <summary>Runs frames. Input set before the call is what those frames read.</summary>
    public void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            world.RunFrame(frameTime);
            // Presses and releases are measured against the frame that just ran.
            world.input.BeginFrame();
        }
    }

    /// <summary>Runs frames until the condition holds; returns how many ran, or -1 when it never did.</summary>
    public int FramesUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 1; i <= maxFrames; i++)
        {
            Frames(1);
            if (condition()) return i;
        }
        return -1;
    }

    /// <summary>Holds a key for one frame, then lets it go for one frame.</summary>
    public void TapKey(Key key)
    {
        input.SetKey(key, true);
        Frames(1);
        input.SetKey(key, false);
        Frames(1);
    }

    public void Pause() => world.RaiseApplicationPause(true);

    public void Resume() => world.RaiseApplicationPause(false);

    public void Quit() => world.RaiseApplicationQuit();

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        world.ReleaseCurrent();
    }
}
