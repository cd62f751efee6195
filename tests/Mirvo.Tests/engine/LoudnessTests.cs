using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class LoudnessTests
{
    private static float[] Sine(double hz, double dbfs, double seconds, int rate)
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        double a = Math.Pow(10.0, dbfs / 20.0);
        for (int i = 0; i < s.Length; i++) s[i] = (float)(a * Math.Sin(2.0 * Math.PI * hz * i / rate));
        return s;
    }

    [Theory]
    [InlineData(48000, 1000.0)]
    [InlineData(44100, 1000.0)]
    [InlineData(48000, 997.0)]
    [InlineData(22050, 997.0)]
    public void A_tone_at_minus_18_dBFS_reads_minus_18_LUFS_at_any_rate(int rate, double hz)
    {
        var s = Sine(hz, -18.0, 5.0, rate);
        Assert.InRange(Loudness.Integrated(s, rate), -18.1, -17.9);
        Assert.InRange(Loudness.MaxMomentary(s, rate), -18.1, -17.9);
        Assert.All(Loudness.Momentary(s, rate)[1..], m => Assert.InRange(m, -18.1, -17.9));
        Assert.InRange(Loudness.SamplePeakDb(s), -18.01, -17.99);
        Assert.InRange(Loudness.LoudestRmsDb(s, rate), -21.05, -20.99);
    }

    [Fact]
    public void At_48_kHz_the_weighting_is_the_published_filter()
    {
        var (shelf, highPass) = Loudness.KWeighting(48000);
        double[] expected = { 1.53512485958697, -2.69169618940638, 1.19839281085285, -1.69065929318241, 0.73248077421585, -1.99004745483398, 0.99007225036621 };
        double[] got = { shelf.b0, shelf.b1, shelf.b2, shelf.a1, shelf.a2, highPass.a1, highPass.a2 };
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], got[i], 1e-8);
        Assert.Equal((1.0, -2.0, 1.0), (highPass.b0, highPass.b1, highPass.b2));
    }

    [Fact]
    public void Silence_has_no_loudness_and_no_peak()
    {
        var s = new float[44100];
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(s, 44100));
        Assert.Equal(double.NegativeInfinity, Loudness.MaxMomentary(s, 44100));
        Assert.Equal(double.NegativeInfinity, Loudness.SamplePeakDb(s));
        Assert.Equal(double.NegativeInfinity, Loudness.LoudestRmsDb(s, 44100));
        // Anything under −70 LUFS is gated out as silence.
        Assert.Equal(double.NegativeInfinity, Loudness.Integrated(Sine(1000, -75, 2, 44100), 44100));
    }

    // Ten seconds at −18 after ten at the quiet level. Under −70 the quiet half is ignored;
    // more than 10 LU under the loudness of both it is gated out; nearer, it counts.
    [Theory]
    [InlineData(-80.0, -18.0)]
    [InlineData(-36.0, -18.0)]
    [InlineData(-25.0, -20.22)]
    public void The_gates_leave_out_a_quiet_half_only_when_far_enough_under(double quiet, double expected)
    {
        const int rate = 48000;
        var s = Sine(1000, quiet, 10, rate).Concat(Sine(1000, -18, 10, rate)).ToArray();
        Assert.InRange(Loudness.Integrated(s, rate), expected - 0.1, expected + 0.1);
        Assert.InRange(Loudness.MaxMomentary(s, rate), -18.1, -17.9);
    }

    [Fact]
    public void A_window_longer_than_the_clip_counts_the_silence_after_it()
    {
        // 100 ms of tone in a 400 ms window is a quarter of the energy: 6 dB down.
        var s = Sine(1000, -18, 0.1, 44100);
        Assert.InRange(Loudness.MaxMomentary(s, 44100), -24.1, -23.9);
        Assert.InRange(Loudness.LoudestWindow(s, 44100, 0.1), -18.1, -17.9);
    }

    // A 2nd-order Butterworth at 300 Hz: 100 Hz is 19.1 dB down, 3 kHz all but untouched.
    [Theory]
    [InlineData(100.0, 19.1)]
    [InlineData(300.0, 3.0)]
    [InlineData(3000.0, 0.0)]
    public void The_small_speaker_takes_the_bass_away(double hz, double loss)
    {
        var s = Sine(hz, -6, 1.0, 44100);
        Assert.InRange(Loudness.SmallSpeakerLoss(s, 44100), loss - 0.15, loss + 0.15);
    }

    [Fact]
    public void The_loudest_100_ms_is_found_wherever_it_lies()
    {
        var s = Sine(1000, -40, 1.0, 44100);
        var burst = Sine(1000, -10, 0.1, 44100);
        burst.CopyTo(s, 30000);
        Assert.InRange(Loudness.LoudestRmsDb(s, 44100), -13.1, -12.95);
        Assert.InRange(Loudness.SamplePeakDb(s), -10.01, -9.99);
    }
}
