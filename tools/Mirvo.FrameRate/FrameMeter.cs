using System.Diagnostics;

namespace Mirvo.FrameRate;

/// <summary>Collects per-frame ticks and bytes for one scenario at a time, into arrays made once.</summary>
public sealed class FrameMeter
{
    private readonly long[] ticks;
    private readonly long[] bytes;
    private int count;

    public long turnStarts, turnBytes;

    public FrameMeter(int capacity)
    {
        ticks = new long[capacity];
        bytes = new long[capacity];
    }

    public bool full => count >= ticks.Length;

    public void Add(long frameTicks, long frameBytes)
    {
        if (full) return;
        ticks[count] = frameTicks;
        bytes[count] = frameBytes;
        count++;
    }

    public void AddTurnStart(long frameBytes)
    {
        turnStarts++;
        turnBytes += frameBytes;
    }

    public const string Header = "scenario                 frames   median µs    p99 µs   bytes/frame  allocating frames  max bytes";

    /// <summary>The figures of what was collected since the last report, then starts afresh.</summary>
    public string Report(string name)
    {
        if (count == 0) return $"{name,-24} no frames";
        var t = ticks.AsSpan(0, count).ToArray();
        Array.Sort(t);
        double us = 1e6 / Stopwatch.Frequency;
        double median = t[count / 2] * us;
        double p99 = t[Math.Min(count - 1, (int)Math.Ceiling(count * 0.99) - 1)] * us;
        long total = 0, max = 0;
        int allocating = 0;
        for (int i = 0; i < count; i++)
        {
            total += bytes[i];
            max = Math.Max(max, bytes[i]);
            if (bytes[i] > 0) allocating++;
        }
        string line = $"{name,-24} {count,6} {median,11:F2} {p99,9:F2} {total / (double)count,13:F1} {allocating,18} {max,10}";
        count = 0;
        return line;
    }
}
