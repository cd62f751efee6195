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

    private readonly float[] ring = new float[Ahead];
    private readonly ThemeRenderer renderer;
    private long written, read;
    private volatile bool closed;
    private bool reading;
    private volatile bool fellBehind;
    private bool told;
    private readonly long askedAt = Stopwatch.GetTimestamp();
    private static int firstTold;

    public MusicStream(Theme theme, float[][]? buses = null)
    {
        this.theme = theme;
        renderer = new ThemeRenderer(theme, buses);
    }

    public readonly Theme theme;

    public bool isClosed => closed;

    /// <summary>Samples made and not yet read.</summary>
    public int buffered => (int)(Volatile.Read(ref written) - Volatile.Read(ref read));

    /// <summary>The renderer's buses, for the next stream once this one is closed.</summary>
    public float[][] buses => renderer.ring;

    public int Read(Span<float> into)
    {
        long r = read;
        int n = (int)Math.Min(Volatile.Read(ref written) - r, into.Length);
        int at = (int)(r & Mask);
        int first = Math.Min(n, Ahead - at);
        ring.AsSpan(at, first).CopyTo(into);
        ring.AsSpan(0, n - first).CopyTo(into[first..]);
        Volatile.Write(ref read, r + n);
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
        if (fellBehind && !told)
        {
            told = true;
            Log.Warning($"The music ({theme.style.name}) was made too late for the sound device and skipped a moment; it plays on.");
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
/// at a time; asleep when every stream is full. Buses of a closed stream go to the next.
/// </summary>
internal static class MusicMaker
{
    private static readonly object gate = new();
    private static readonly List<MusicStream> streams = new();
    private static readonly AutoResetEvent wake = new(false);
    private static readonly Stack<float[][]> spare = new();
    private static Thread? thread;

    /// <summary>A new stream of the theme, being made from now on.</summary>
    public static MusicStream Start(Theme theme)
    {
        float[][]? buses;
        lock (gate) buses = spare.Count > 0 ? spare.Pop() : null;
        var stream = new MusicStream(theme, buses);
        lock (gate)
        {
            streams.Add(stream);
            if (thread == null)
            {
                thread = new Thread(Run) { IsBackground = true, Name = "Music maker", Priority = ThreadPriority.AboveNormal };
                thread.Start();
            }
        }
        wake.Set();
        return stream;
    }

    private static void Run()
    {
        var turn = new List<MusicStream>();
        while (true)
        {
            turn.Clear();
            lock (gate)
            {
                for (int i = streams.Count - 1; i >= 0; i--)
                {
                    if (!streams[i].isClosed) continue;
                    if (spare.Count < 2) spare.Push(streams[i].buses);
                    streams.RemoveAt(i);
                }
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
                lock (gate)
                {
                    foreach (var s in turn) s.Dispose();
                }
            }
            // Full: the reader takes a piece in about 23 ms, so a short nap keeps seconds in hand.
            if (!made) wake.WaitOne(turn.Count == 0 ? Timeout.Infinite : 100);
        }
    }
}
