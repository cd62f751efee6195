using System.Diagnostics;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Holds the frame loop to a rate when the screen's swap does not: under a virtual
/// display and on some drivers vsync is asked for and not given, and the loop would burn
/// a core or two while the player thinks. The cap is <see cref="IPlatform.frameRateCap"/>:
/// above 0 that many frames a second, always; -1 none; 0 automatic: for its first second
/// the loop runs free and the frames are timed, and unless they come a whole number of
/// refresh periods apart (the swap waited for the screen) it is held to the refresh rate,
/// 60 where unknown. Frames slower than that are never slowed further: holding costs nothing then.
/// Time is a function and sleeping an action, so the decisions are tested on a made-up clock.
/// </summary>
internal sealed class FrameLimiter
{
    public const int UnknownRefreshRate = 60;
    /// <summary>Frames timed to tell whether the swap waits; the first few (loading) are not counted.</summary>
    public const int ProbeFrames = 60;
    private const int SkippedFrames = 10;
    /// <summary>
    /// A swap that waits for the screen spaces the frames by whole refresh periods (one, or two
    /// when the work does not fit one); frames this far off a whole number of periods did not wait.
    /// </summary>
    private const double PeriodTolerance = 0.08;

    private readonly Func<long> now;
    private readonly Action<long> sleepTicks;
    private readonly long frequency;
    private readonly long[] probe = new long[ProbeFrames];
    private int probed, seen;
    private long lastEnd, deadline;

    /// <summary>Whether the swap waits for the screen: null until the first second was timed.</summary>
    public bool? swapWaits { get; private set; }

    /// <summary>The rate the loop is held to now, frames a second; 0 when it is not held.</summary>
    public int heldTo { get; private set; }

    public FrameLimiter(Func<long>? now = null, Action<long>? sleepTicks = null, long frequency = 0)
    {
        this.now = now ?? Stopwatch.GetTimestamp;
        this.frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
        this.sleepTicks = sleepTicks ?? SleepFor;
    }

    /// <summary>Called once a frame, after it was shown: waits out the rest of the frame when the loop is held.</summary>
    public void EndFrame(int cap, int refreshRate)
    {
        long t = now();
        if (refreshRate <= 0) refreshRate = UnknownRefreshRate;
        if (lastEnd != 0 && swapWaits == null) Probe(t - lastEnd, refreshRate);
        lastEnd = t;

        int rate = cap > 0 ? cap : cap == 0 && swapWaits == false ? refreshRate : 0;
        if (rate != heldTo)
        {
            heldTo = rate;
            deadline = 0;
        }
        if (rate == 0) return;
        long period = frequency / rate;
        // The deadline is when the next frame may begin. A frame a little late keeps the
        // cadence (the next one waits less, which also makes up for sleeps that round down);
        // one more than a frame late (a load, a stall) starts over rather than rush to catch up.
        if (deadline == 0) deadline = t;
        long start = deadline;
        if (t < deadline)
        {
            sleepTicks(deadline - t);
            lastEnd = now();
        }
        else if (t - deadline > period) start = t;
        deadline = start + period;
    }

    private void Probe(long interval, int refreshRate)
    {
        if (++seen <= SkippedFrames) return;
        probe[probed++] = interval;
        if (probed < ProbeFrames) return;
        Array.Sort(probe);
        // The median: a few slow frames (loading) must not pass for a waiting swap.
        long typical = probe[ProbeFrames / 2];
        double periods = typical * (double)refreshRate / frequency;
        double whole = Math.Round(periods);
        swapWaits = whole >= 1 && Math.Abs(periods - whole) <= PeriodTolerance * whole;
        double ms = typical * 1000.0 / frequency;
        Log.Info(swapWaits == true
            ? $"Frame pacing: the screen's swap waits for its refresh ({ms:F1} ms frames at {refreshRate} Hz)."
            : $"Frame pacing: the screen's swap does not wait ({ms:F1} ms frames at {refreshRate} Hz); the loop is held to {refreshRate} frames a second.");
    }

    private void SleepFor(long ticks)
    {
        // Whole milliseconds; the deadline carries what one sleep leaves over to the next.
        int ms = (int)(ticks * 1000 / frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
