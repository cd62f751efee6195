using Mirvo.Engine.Raylib;

namespace Mirvo.Tests.Host;

/// <summary>The frame limiter's decisions on a made-up clock (microsecond ticks): what it holds the loop to, and how well.</summary>
public class FrameLimiterTests
{
    private sealed class Loop
    {
        public long t = 1;
        public readonly FrameLimiter limiter;
        public readonly List<long> frameStarts = new();

        public Loop() => limiter = new FrameLimiter(() => t, ticks => t += ticks, 1_000_000);

        /// <summary>Frames of this many microseconds of work (a swap that waits is work too).</summary>
        public void Run(int frames, long workUs, int cap, int refreshRate, bool drawn = true)
        {
            for (int i = 0; i < frames; i++)
            {
                frameStarts.Add(t);
                t += workUs;
                limiter.EndFrame(cap, refreshRate, drawn);
            }
        }

        public double MeanIntervalUs(int lastFrames) =>
            (frameStarts[^1] - frameStarts[^(lastFrames + 1)]) / (double)lastFrames;
    }

    [Theory]
    // cap, refresh rate, work per frame (µs) → held to (fps, 0 = not held), mean frame (µs)
    [InlineData(0, 60, 2_000, 60, 16_666)]     // vsync asked for but not given: held to the refresh rate
    [InlineData(0, 0, 2_000, 60, 16_666)]      // refresh rate unknown: 60
    [InlineData(0, 144, 1_000, 144, 6_944)]
    [InlineData(0, 60, 16_667, 0, 16_667)]     // the swap waits: left to it
    [InlineData(0, 60, 33_333, 0, 33_333)]     // it waits for every second refresh: left to it too
    [InlineData(0, 60, 12_700, 60, 16_666)]    // heavy frames, still faster than the screen: held
    [InlineData(0, 60, 19_600, 0, 19_600)]     // slower than the screen: nothing to hold
    [InlineData(-1, 60, 2_000, 0, 2_000)]      // no cap
    [InlineData(30, 60, 2_000, 30, 33_333)]    // a set cap holds whatever the swap does
    [InlineData(30, 60, 16_667, 30, 33_333)]
    [InlineData(120, 60, 10_000, 120, 10_000)] // a cap the frames cannot reach: never a sleep
    [InlineData(1, 60, 2_000, 15, 66_666)]     // a cap too low to play at is raised to the lowest
    public void Holds_the_loop_to_the_cap_or_the_refresh_rate(int cap, int refreshRate, long workUs, int heldTo, double meanUs)
    {
        var loop = new Loop();
        loop.Run(200, workUs, cap, refreshRate);
        Assert.Equal(heldTo, loop.limiter.heldTo);
        Assert.InRange(loop.MeanIntervalUs(100), meanUs - 2, meanUs + 2);
    }

    [Fact]
    public void Slow_loading_frames_at_the_start_do_not_pass_for_a_swap_that_waits()
    {
        var loop = new Loop();
        loop.Run(25, 400_000, 0, 60);
        loop.Run(100, 1_500, 0, 60);
        Assert.False(loop.limiter.swapWaits);
        Assert.Equal(60, loop.limiter.heldTo);
    }

    [Fact]
    public void Frames_that_turn_fast_later_are_held_from_then_on()
    {
        // A heavy title at about the refresh rate tells nothing; the light level after it does.
        var loop = new Loop();
        loop.Run(150, 16_100, 0, 60);
        Assert.Equal(0, loop.limiter.heldTo);
        loop.Run(200, 4_000, 0, 60);
        Assert.Equal(60, loop.limiter.heldTo);
        Assert.InRange(loop.MeanIntervalUs(100), 16_664, 16_668);
    }

    [Fact]
    public void After_a_stall_it_paces_on_and_does_not_rush_to_catch_up()
    {
        var loop = new Loop();
        loop.Run(100, 1_000, 60, 60);
        loop.Run(1, 250_000, 60, 60);
        int before = loop.frameStarts.Count;
        loop.Run(10, 1_000, 60, 60);
        for (int i = before + 1; i < loop.frameStarts.Count; i++)
            Assert.InRange(loop.frameStarts[i] - loop.frameStarts[i - 1], 16_000, 17_000);
    }

    [Fact]
    public void A_cap_changed_while_running_takes_effect_at_once()
    {
        var loop = new Loop();
        loop.Run(100, 1_000, 60, 60);
        loop.Run(50, 1_000, -1, 60);
        Assert.Equal(0, loop.limiter.heldTo);
        Assert.InRange(loop.MeanIntervalUs(40), 999, 1_001);
        loop.Run(50, 1_000, 100, 60);
        Assert.InRange(loop.MeanIntervalUs(40), 9_990, 10_010);
    }

    [Theory]
    // cap, refresh rate → mean frame (µs) of frames left undrawn: no swap waited in them
    [InlineData(0, 60, 16_666)]
    [InlineData(-1, 60, 16_666)]   // even with no cap, an undrawn frame does not spin
    [InlineData(0, 144, 6_944)]
    [InlineData(30, 60, 33_333)]
    public void Frames_left_undrawn_rest_out_a_frame_and_say_nothing_about_the_swap(int cap, int refreshRate, double meanUs)
    {
        var loop = new Loop();
        // A swap that waits, then a still level whose frames are not drawn.
        loop.Run(100, 1_000_000 / refreshRate, cap, refreshRate);
        loop.Run(200, 300, cap, refreshRate, drawn: false);
        Assert.InRange(loop.MeanIntervalUs(100), meanUs - 2, meanUs + 2);
        if (cap == 0) Assert.Null(loop.limiter.swapWaits);
        // Drawn again, the frames are left to the swap as before.
        loop.Run(100, 1_000_000 / refreshRate, cap, refreshRate);
        if (cap == 0) Assert.Equal(0, loop.limiter.heldTo);
    }

    [Fact]
    public void A_drawn_frame_after_an_undrawn_one_does_not_pass_for_a_swap_that_does_not_wait()
    {
        // The screen refreshes soon after an undrawn frame's rest ends: the swap after it waits
        // only a little, though it does wait.
        var loop = new Loop();
        for (int i = 0; i < 300; i++)
        {
            loop.Run(1, 300, 0, 60, drawn: false);
            loop.Run(1, 4_000, 0, 60);
        }
        Assert.Null(loop.limiter.swapWaits);
        Assert.Equal(0, loop.limiter.heldTo);
    }
}
