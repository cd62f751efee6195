using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>The limiter on the whole output, on signals made to find its edges, in stereo at 44.1 kHz.</summary>
public class OutputLimiterTests
{
    private const int Rate = 44100;
    private const int Channels = 2;

    // Stereo frames from one function of the frame and the channel.
    private static float[] Frames(int frames, Func<int, int, float> sample)
    {
        var s = new float[frames * Channels];
        for (int f = 0; f < frames; f++)
        {
            for (int c = 0; c < Channels; c++) s[f * Channels + c] = sample(f, c);
        }
        return s;
    }

    private static float[] Signal(string name) => name switch
    {
        "silence" => new float[Rate * Channels],
        // One full-scale sample on the left in the middle of silence.
        "full-scale click" => Frames(Rate, (f, c) => f == Rate / 2 && c == 0 ? 1f : 0f),
        // +6 dBFS, 441 Hz, opposite on the two channels.
        "square at +6 dBFS" => Frames(Rate, (f, c) => (f / 50 % 2 == 0 ? 2f : -2f) * (c == 0 ? 1f : -1f)),
        // Quiet, then a sudden loud burst of noise, then quiet again while the gain comes back.
        "burst over a tone" => Frames(Rate, (f, c) =>
        {
            float tone = 0.5f * MathF.Sin(2 * MathF.PI * 220 * f / Rate + c);
            float burst = f >= 10_000 && f < 14_000 ? 3f * (Hash(f * 2 + c) - 0.5f) : 0f;
            return tone + burst;
        }),
        _ => throw new ArgumentException(name),
    };

    private static float Hash(int i) => (uint)(i * 2654435761u) / (float)uint.MaxValue;

    // Runs the signal, plus the look-ahead's worth of silence so every sample comes out, in blocks of the size given.
    private static float[] Limit(float[] input, int blockFrames, OutputLimiter? limiter = null)
    {
        limiter ??= new OutputLimiter(Rate, Channels);
        var s = new float[input.Length + limiter.latencyFrames * Channels];
        input.CopyTo(s, 0);
        for (int at = 0; at < s.Length; at += blockFrames * Channels)
        {
            limiter.Process(s.AsSpan(at, Math.Min(blockFrames * Channels, s.Length - at)));
        }
        return s[(limiter.latencyFrames * Channels)..];
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    [Theory]
    [InlineData("silence")]
    [InlineData("full-scale click")]
    [InlineData("square at +6 dBFS")]
    [InlineData("burst over a tone")]
    public void No_sample_leaves_above_the_ceiling_and_one_frame_at_a_time_gives_what_4096_at_a_time_give(string name)
    {
        var input = Signal(name);
        var one = Limit(input, 1);
        var big = Limit(input, 4096);
        Assert.Equal(big, one);
        Assert.True(Peak(one) <= OutputLimiter.Ceiling, $"{name} leaves at {Peak(one)}");
    }

    [Fact]
    public void Under_the_threshold_every_sample_comes_out_exactly_as_it_went_in_a_look_ahead_later()
    {
        float loud = OutputLimiter.Threshold * 0.999f;
        var input = Frames(Rate / 4, (f, c) => loud * MathF.Sin(2 * MathF.PI * 1000 * f / Rate + c));
        var limiter = new OutputLimiter(Rate, Channels);
        Assert.InRange(limiter.latencyFrames, 88, 176);

        Assert.Equal(input, Limit(input, 256, limiter));
        Assert.Equal(1f, limiter.currentGain);
        Assert.Equal(new float[Rate * Channels], Limit(Signal("silence"), 333));
    }

    [Fact]
    public void A_click_is_met_by_a_gain_that_glides_down_before_it_and_back_to_exactly_1_within_two_seconds()
    {
        var limiter = new OutputLimiter(Rate, Channels);
        int click = Rate / 2;
        var input = Frames(3 * Rate, (f, c) => f == click ? 1f : 0.1f);
        var s = (float[])input.Clone();
        var gains = new float[input.Length / Channels];
        for (int f = 0; f < gains.Length; f++)
        {
            limiter.Process(s.AsSpan(f * Channels, Channels));
            gains[f] = limiter.currentGain;
        }

        int L = limiter.latencyFrames;
        // The click leaves L frames late, loud but under the ceiling, on both channels alike.
        float clickOut = s[(click + L) * Channels];
        Assert.InRange(clickOut, OutputLimiter.Threshold, OutputLimiter.Ceiling);
        Assert.Equal(clickOut, s[(click + L) * Channels + 1]);
        // Down over the look-ahead in small steps, no jump: the click's need spread over L + 1 frames.
        float least = gains.Min();
        for (int f = 1; f < gains.Length; f++) Assert.True(gains[f - 1] - gains[f] <= (1f - least) / L * 1.01f, $"a jump at {f}");
        Assert.Equal(1f, gains[click - 1]);
        Assert.True(gains[click + L / 2] < 1f);
        // Back up slowly: still down a tenth of a second on, and all the way back after two.
        Assert.True(gains[click + L + Rate / 10] < 1f);
        Assert.Equal(1f, gains[click + 2 * Rate]);
        Assert.Equal(input[^(Rate * Channels / 2)..], s[^(Rate * Channels / 2)..]);
    }

    [Fact]
    public void A_steady_square_far_over_full_scale_is_held_steady_just_under_the_ceiling()
    {
        var output = Limit(Signal("square at +6 dBFS"), 512);
        // After the first few milliseconds the gain has settled: no pumping.
        var settled = output[(Rate / 10 * Channels)..];
        Assert.InRange(settled.Min(MathF.Abs), OutputLimiter.Threshold, OutputLimiter.Ceiling);
        Assert.True(Peak(settled) - settled.Min(MathF.Abs) < 1e-3f);
    }

    [Fact]
    public void Limiting_allocates_nothing_on_the_audio_thread()
    {
        var limiter = new OutputLimiter(Rate, Channels);
        var s = Signal("burst over a tone");
        limiter.Process(s.AsSpan(0, 1024));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int at = 0; at + 1024 <= s.Length; at += 1024) limiter.Process(s.AsSpan(at, 1024));
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void Samples_that_are_not_numbers_come_out_as_silence_and_leave_the_rest_alone()
    {
        var input = Frames(2000, (f, c) => f == 500 ? (c == 0 ? float.NaN : float.PositiveInfinity) : 0.25f);
        var output = Limit(input, 64);
        Assert.Equal(0f, output[500 * Channels]);
        Assert.Equal(0f, output[500 * Channels + 1]);
        Assert.All(output.Where((_, i) => i / Channels != 500), x => Assert.Equal(0.25f, x));
    }
}
