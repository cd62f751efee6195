using System.Diagnostics;

namespace Mirvo.FrameRate;

/// <summary>
/// Collects per-frame ticks and bytes for one scenario at a time, into arrays made once.
/// Each frame is steady or an event frame (a routine started or a message was delivered
/// in it); turn starts are kept apart from both.
/// </summary>
public sealed class FrameMeter
{
    private readonly long[] ticks;
    private readonly long[] bytes;
    private readonly bool[] events;
    private int count;

    // Turn starts of the scenario being collected; reset with each report.
    private long turnStarts, turnBytes, turnMax;

    /// <summary>Steady frames that allocated, over every scenario so far: the figure the target is about.</summary>
    public long allocatingSteadyFrames;

    /// <summary>The highest p99 of any scenario so far, in µs.</summary>
    public double worstP99Us;

    public FrameMeter(int capacity)
    {
        ticks = new long[capacity];
        bytes = new long[capacity];
        events = new bool[capacity];
    }

    public bool full => count >= ticks.Length;

    public void Add(long frameTicks, long frameBytes, bool isEvent)
    {
        if (full) return;
        ticks[count] = frameTicks;
        bytes[count] = frameBytes;
        events[count] = isEvent;
        count++;
    }

    public void AddTurnStart(long frameBytes)
    {
        turnStarts++;
        turnBytes += frameBytes;
        turnMax = Math.Max(turnMax, frameBytes);
    }

    public const string Header =
        "scenario                frames  median µs  p99 µs | steady: frames  B/frame  allocating  max B | events: frames  B/frame  max B | turns  B/turn  worst frame B";

    /// <summary>The figures of what was collected since the last report, then starts afresh.</summary>
    public string Report(string name)
    {
        if (count == 0) return $"{name,-22} no frames";
        var t = ticks.AsSpan(0, count).ToArray();
        Array.Sort(t);
        double us = 1e6 / Stopwatch.Frequency;
        double median = t[count / 2] * us;
        double p99 = t[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)] * us;
        long steadyBytes = 0, steadyMax = 0, eventBytes = 0, eventMax = 0;
        int steady = 0, steadyAllocating = 0, eventFrames = 0;
        for (int i = 0; i < count; i++)
        {
            long b = bytes[i];
            if (events[i])
            {
                eventFrames++;
                eventBytes += b;
                eventMax = Math.Max(eventMax, b);
            }
            else
            {
                steady++;
                steadyBytes += b;
                steadyMax = Math.Max(steadyMax, b);
                if (b > 0) steadyAllocating++;
            }
        }
        allocatingSteadyFrames += steadyAllocating;
        worstP99Us = Math.Max(worstP99Us, p99);
        // A turn's bytes: the frame that accepted it and the event frames it led to.
        string perTurn = turnStarts == 0 ? "-" : ((turnBytes + eventBytes) / (double)turnStarts).ToString("F0");
        long worst = Math.Max(turnMax, Math.Max(steadyMax, eventMax));
        string line = $"{name,-22} {count,7} {median,10:F2} {p99,7:F2} | {steady,14} {Mean(steadyBytes, steady),8:F1} {steadyAllocating,11} {steadyMax,6} | {eventFrames,14} {Mean(eventBytes, eventFrames),8:F1} {eventMax,6} | {turnStarts,5} {perTurn,7} {worst,13}";
        count = 0;
        turnStarts = turnBytes = turnMax = 0;
        return line;
    }

    private static double Mean(long total, int n) => n == 0 ? 0 : total / (double)n;
}
