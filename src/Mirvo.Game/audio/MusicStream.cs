using System.Diagnostics;
using Mirvo.Engine;

namespace Mirvo.Game.Audio;

/// <summary>
/// One playing of a theme: the music maker's thread makes it a piece at a time a few
/// seconds ahead into a ring, and the audio thread reads it out. One writer, one reader,
/// each moving only its own count, so neither ever waits for the other. If the maker
/// falls behind, the reader gets what there is (the mixer dips to silence for the rest)
/// and the music goes on from where it was once it catches up; that is logged once.
/// </summary>
internal sealed class MusicStream : ISoundStream
{
    /// <summary>Samples made ahead at most: about three seconds.</summary>
    public const int Ahead = 1 << 17;
    private const int Mask = Ahead - 1;

    // Made with the first piece, on the maker's thread; the reader only looks once a piece is there.
    private float[]? ring;
    private readonly Func<Theme> compose;
    private Theme? composed;
    private ThemeRenderer? renderer;
    private long written, read;
    private volatile bool closed;
    private bool reading;
    private volatile bool fellBehind;
    private bool told;
    private readonly long askedAt = Stopwatch.GetTimestamp();
    private static int firstTold;

    /// <summary>A stream of a theme written (and its player set up) by the first <see cref="Fill"/>, on the maker's thread.</summary>
    public MusicStream(Func<Theme> compose) => this.compose = compose;

    public MusicStream(Theme theme) : this(() => theme)
    {
    }

    public bool isClosed => closed;

    /// <summary>Samples made and not yet read.</summary>
    public int buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>Whether the audio thread has taken anything yet.</summary>
    public bool started => Volatile.Read(ref read) > 0;

    public int Read(Span<float> into)
    {
        long r = read;
        int n = (int)Math.Min(Volatile.Read(ref written) - r, into.Length);
        if (n > 0)
        {
            var made = ring!;
            int at = (int)(r & Mask);
            int first = Math.Min(n, Ahead - at);
            made.AsSpan(at, first).CopyTo(into);
            made.AsSpan(0, n - first).CopyTo(into[first..]);
            Volatile.Write(ref read, r + n);
        }
        // Only once it has started: before its first piece is made a stream is simply not there yet.
        if (n < into.Length && reading) fellBehind = true;
        if (n > 0) reading = true;
        return n;
    }

    /// <summary>
    /// Makes the next piece if there is room for it (the maker's call); false when the
    /// ring is full or the stream closed.
    /// </summary>
    public bool Fill()
    {
        if (closed) return false;
        composed ??= compose();
        renderer ??= new ThemeRenderer(composed);
        ring ??= new float[Ahead];
        if (fellBehind && !told)
        {
            told = true;
            Log.Warning($"The music ({composed.style.name}) was made too late for the sound device and skipped a moment; it plays on.");
        }
        long w = written;
        if (Ahead - (w - Volatile.Read(ref read)) < ThemeRenderer.Chunk) return false;
        // Ahead is a whole number of pieces, so a piece never straddles the ring's end.
        renderer.Render(ring.AsSpan((int)(w & Mask), ThemeRenderer.Chunk));
        Volatile.Write(ref written, w + ThemeRenderer.Chunk);
        // How soon the title screen has music, once a run.
        if (w == 0 && Interlocked.Exchange(ref firstTold, 1) == 0)
            Log.Info($"The music's first piece was made {Stopwatch.GetElapsedTime(askedAt).TotalMilliseconds:F0} ms after it was asked for.");
        return true;
    }

    public void Dispose() => closed = true;
}

/// <summary>
/// The thread that makes the music as it plays, for every open stream in turn, a piece
/// at a time; asleep when every stream is full. One theme can be started before anyone
/// asks for it (the menus', at start-up), so the title screen has music at once; if it
/// is not asked for soon, it is let go.
/// </summary>
internal sealed class MusicMaker
{
    /// <summary>How long a theme started early waits to be asked for.</summary>
    public static readonly TimeSpan PrimedFor = TimeSpan.FromSeconds(10);

    /// <summary>The game's one maker.</summary>
    public static readonly MusicMaker shared = new();

    private readonly object gate = new();
    private readonly List<MusicStream> streams = new();
    private readonly AutoResetEvent wake = new(false);
    private Thread? thread;
    private (object key, MusicStream stream, long at)? primed;

    /// <summary>A stream of the theme that <paramref name="key"/> names, being made from now on.</summary>
    public MusicStream Start(object key, Func<Theme> compose)
    {
        lock (gate)
        {
            if (primed is { } p)
            {
                primed = null;
                if (p.key == key && !p.stream.started && !p.stream.isClosed) return p.stream;
                p.stream.Dispose();
            }
            return StartLocked(compose);
        }
    }

    /// <summary>
    /// Starts making a theme before it is asked for: the next <see cref="Start"/> of the same
    /// key takes it from its start. Null when one is already waiting.
    /// </summary>
    public MusicStream? Prime(object key, Func<Theme> compose)
    {
        lock (gate)
        {
            if (primed != null) return null;
            var stream = StartLocked(compose);
            primed = (key, stream, Stopwatch.GetTimestamp());
            return stream;
        }
    }

    /// <summary>Lets a theme started early go, unheard: there is nothing to play it on.</summary>
    public void Unprime()
    {
        lock (gate)
        {
            primed?.stream.Dispose();
            primed = null;
        }
    }

    private MusicStream StartLocked(Func<Theme> compose)
    {
        var stream = new MusicStream(compose);
        streams.Add(stream);
        if (thread == null)
        {
            thread = new Thread(Run) { IsBackground = true, Name = "Music maker", Priority = ThreadPriority.AboveNormal };
            thread.Start();
        }
        wake.Set();
        return stream;
    }

    private void Run()
    {
        var turn = new List<MusicStream>();
        while (true)
        {
            turn.Clear();
            lock (gate)
            {
                if (primed is { } p && Stopwatch.GetElapsedTime(p.at) > PrimedFor)
                {
                    primed = null;
                    p.stream.Dispose();
                }
                streams.RemoveAll(s => s.isClosed);
                turn.AddRange(streams);
            }
            bool made = false;
            try
            {
                foreach (var s in turn) made |= s.Fill();
            }
            catch (Exception e)
            {
                Log.Error("The music could not be made; it stops.", e);
                foreach (var s in turn) s.Dispose();
            }
            // Full: the reader takes a piece in about 23 ms, so a short nap keeps seconds in hand.
            if (!made) wake.WaitOne(turn.Count == 0 ? Timeout.Infinite : 100);
        }
    }
}
