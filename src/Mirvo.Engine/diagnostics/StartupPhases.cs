using System.Diagnostics;

namespace Mirvo.Engine;

/// <summary>
/// Times the program's start, one log line a phase: how long since the process started
/// and how long the phase itself took, so a slow start says where the time went.
/// </summary>
public static class StartupPhases
{
    private static readonly object gate = new();
    private static long firstMark, lastMark;
    private static double startedMs = double.NaN;

    /// <summary>Milliseconds from the process's start to now, as the system tells it (to a few ms).</summary>
    public static double SinceProcessStart()
    {
        try
        {
            return (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }

    /// <summary>Logs that <paramref name="phase"/> is done.</summary>
    public static void Mark(string phase)
    {
        lock (gate)
        {
            long now = Stopwatch.GetTimestamp();
            if (double.IsNaN(startedMs))
            {
                // The first mark reads the process's start once; the rest go by the stopwatch from there.
                startedMs = SinceProcessStart();
                firstMark = lastMark = now;
                Log.Info($"Start-up: {phase} at {startedMs:F0} ms.");
                return;
            }
            double since = startedMs + Stopwatch.GetElapsedTime(firstMark, now).TotalMilliseconds;
            double took = Stopwatch.GetElapsedTime(lastMark, now).TotalMilliseconds;
            lastMark = now;
            Log.Info($"Start-up: {phase} at {since:F0} ms (+{took:F0} ms).");
        }
    }

    private static Action? whenOver;

    /// <summary>
    /// No collection while the start allocates its first <paramref name="bytes"/>: the workers
    /// painting beside the window otherwise set off a dozen full collections, each stopping every
    /// thread, the game's too. Held until the start is over or the first collection the game
    /// asks for (once the sounds are made), whichever comes first; a runtime that cannot set
    /// so much aside just collects as usual.
    /// </summary>
    public static void HoldCollections(long bytes)
    {
        try
        {
            if (!GC.TryStartNoGCRegion(bytes)) return;
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or InvalidOperationException)
        {
            return;
        }
        WhenOver(static () =>
        {
            if (System.Runtime.GCSettings.LatencyMode != System.Runtime.GCLatencyMode.NoGCRegion) return;
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // Ended already: a collection was asked for, or the start allocated more.
            }
        });
    }

    /// <summary>Runs once, on a worker, when the start is over (<see cref="LogMemory"/>, after the first frame): what must wait until then, off the game's thread.</summary>
    public static void WhenOver(Action action) => whenOver += action;

    /// <summary>What the start cost the collector: bytes allocated, the heap now, and the full collections run. The start's last line.</summary>
    public static void LogMemory()
    {
        var info = GC.GetGCMemoryInfo();
        Log.Info($"Start-up: {GC.GetTotalAllocatedBytes() / 1e6:F0} MB allocated, managed heap {info.HeapSizeBytes / 1e6:F0} MB ({GC.GetTotalMemory(false) / 1e6:F0} MB live or not yet collected), {GC.CollectionCount(2)} full collections, working set {Environment.WorkingSet / 1e6:F0} MB.");
        var over = Interlocked.Exchange(ref whenOver, null);
        if (over != null) Task.Run(over);
    }
}
