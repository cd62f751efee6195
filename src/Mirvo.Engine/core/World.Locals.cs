namespace Mirvo.Engine;

/// <summary>
/// Which world a thread is running, and the state the layers above the engine keep
/// per world. Two worlds (two tests side by side, or two hosts in one test) share
/// nothing: what the game once kept in class-wide fields lives in a world's locals.
/// </summary>
public sealed partial class World
{
    [ThreadStatic]
    private static World? _current;

    private object[] locals = Array.Empty<object>();

    /// <summary>
    /// The world this thread last created, booted, woke an object of, ran a frame of
    /// or told about a pause or quit; null when none. The game is single-threaded, so
    /// the game's class-wide names (its manager's instance, the lists of the level's
    /// objects) resolve through it. Other threads (the audio thread, signal handlers)
    /// see their own value, normally null, and must not use those names.
    /// </summary>
    public static World? current => _current;

    /// <summary>Makes this the world the calling thread's class-wide names resolve to.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>The calling thread forgets this world, if it is its current one (a host that ends).</summary>
    public void ReleaseCurrent()
    {
        if (_current == this) _current = null;
    }

    /// <summary>
    /// This world's own instance of <typeparamref name="T"/>, made on first use. The
    /// engine never looks inside; the game keeps its per-world state here. One thread
    /// only, like the rest of the world.
    /// </summary>
    public T Local<T>() where T : class, new()
    {
        var held = locals;
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i].GetType() == typeof(T)) return (T)held[i];
        }
        var made = new T();
        var grown = new object[held.Length + 1];
        held.CopyTo(grown, 0);
        grown[held.Length] = made;
        locals = grown;
        return made;
    }
}
