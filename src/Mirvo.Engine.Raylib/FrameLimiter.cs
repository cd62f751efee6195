using System.Diagnostics;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Holds the frame loop to a rate when the screen's swap does not: under a virtual
/// display and on some drivers vsync is asked for and not given, and the loop would burn
/// a core or two while the player thinks. The cap is <see cref="IPlatform.frameRateCap"/>:
/// above 0 that many frames a second, always; -1 none; 0 automatic: the frames are timed,
/// a second's worth at a time, and as soon as they come faster than the screen refreshes
/// (which a swap that waits for the screen never allows) the loop is held to the refresh
/// rate, 60 where unknown, from then on. Frames as slow as the refresh or slower are left
/// alone: whether the swap waited or the work took that long, holding would save nothing.
/// Time is a function and sleeping an action, so the decisions are tested on a made-up clock.
/// </summary>
internal sealed class FrameLimiter
{
    public const int UnknownRefreshRate = 60;
    /// <summary>A set cap is kept within these: below, the game would stutter too much to steer; above, sleeping is pointless.</summary>
    public const int LowestCap = 15, HighestCap = 1000;
    /// <summary>Frames timed at a time; the first few (loading) are not counted.</summary>
    public const int ProbeFrames = 60;
    private const int SkippedFrames = 10;
    /// <summary>A median frame this much shorter than the refresh period cannot have waited for the screen.</summary>
    private const double FasterShare = 0.9;

    private readonly Func<long> now;
    private readonly Action<long> sleepTicks;
    private readonly long frequency;
    private readonly long[] probe = new long[ProbeFrames];
    private int probed, seen;
    private long lastEnd, deadline;
    // Whether the frame before was drawn: only the time between two drawn frames says whether a swap waits.
    private bool lastDrawn;

    /// <summary>False once frames were seen to come faster than the screen refreshes; null while that was not seen.</summary>
    public bool? swapWaits { get; private set; }

    /// <summary>The rate the loop is held to now, frames a second; 0 when it is not held.</summary>
    public int heldTo { get; private set; }

    public FrameLimiter(Func<long>? now = null, Action<long>? sleepTicks = null, long frequency = 0)
    {
        this.now = now ?? Stopwatch.GetTimestamp;
        this.frequency = frequency > 0 ? frequency : Stopwatch.Frequency;
        this.sleepTicks = sleepTicks ?? SleepFor;
    }

    /// <summary>
    /// Called once a frame, after it was shown: waits out the rest of the frame when the loop
    /// is held. A frame that was not drawn (it would have looked like the one on the screen)
    /// had no swap to wait in, so it always rests out a whole frame at the cap, or at the
    /// refresh rate when there is none: input is still read that often, and nothing spins.
    /// </summary>
    public void EndFrame(int cap, int refreshRate, bool drawn = true)
    {
        long t = now();
        if (refreshRate <= 0) refreshRate = UnknownRefreshRate;
        if (!drawn)
        {
            int restRate = cap > 0 ? Math.Clamp(cap, LowestCap, HighestCap) : refreshRate;
            // From the end of the frame before, which is when this one began; not probed, as
            // it says nothing about whether a swap waits.
            long until = (lastEnd != 0 ? lastEnd : t) + frequency / restRate;
            if (t < until) sleepTicks(until - t);
            lastEnd = now();
            lastDrawn = false;
            return;
        }
        if (lastEnd != 0 && swapWaits == null && lastDrawn) Probe(t - lastEnd, refreshRate);
        lastEnd = t;
        lastDrawn = true;

        int rate = cap > 0 ? Math.Clamp(cap, LowestCap, HighestCap) : cap == 0 && swapWaits == false ? refreshRate : 0;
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
        probed = 0;
        Array.Sort(probe);
        // The median: a few slow frames (a load) must not hide that the rest came fast.
        long typical = probe[ProbeFrames / 2];
        if (typical >= FasterShare * frequency / refreshRate) return;
        swapWaits = false;
        Log.Info($"Frame pacing: frames come faster than the screen refreshes ({typical * 1000.0 / frequency:F1} ms at {refreshRate} Hz), so the swap does not wait for it; the loop is held to {refreshRate} frames a second.");
    }

    private void SleepFor(long ticks)
    {
        // Whole milliseconds; the deadline carries what one sleep leaves over to the next.
        int ms = (int)(ticks * 1000 / frequency);
        if (ms > 0) Thread.Sleep(ms);
    }
}
