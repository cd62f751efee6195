namespace Mirvo.Engine;

/// <summary>
/// Loudness as a broadcast meter reads it (K-weighted, in LUFS, a mono clip heard on
/// both channels) and the figures
/// a small speaker decides: the sample peak, the loudest 100 ms, and what a 300 Hz
/// high-pass takes from it. For tools and tests: it works in doubles on fresh arrays.
/// </summary>
public static class Loudness
{
    /// <summary>Blocks quieter than this never count toward the integrated loudness.</summary>
    public const double AbsoluteGate = -70.0;

    /// <summary>Blocks this far under the loudness of the blocks above the absolute gate are left out.</summary>
    public const double RelativeGate = -10.0;

    /// <summary>The momentary window, also the block of the integrated loudness.</summary>
    public const double MomentarySeconds = 0.4;

    /// <summary>Where a laptop or phone speaker stops giving anything back.</summary>
    public const double SmallSpeakerHz = 300.0;

    /// <summary>
    /// The K-weighting: a shelf of about +4 dB above 1.5 kHz (the head's effect) and a
    /// high-pass near 38 Hz, derived for any sample rate from the analogue prototypes
    /// behind the 48 kHz coefficients the broadcast meters publish.
    /// </summary>
    public static (Biquad shelf, Biquad highPass) KWeighting(int sampleRate)
    {
        double fs = sampleRate;

        const double shelfHz = 1681.974450955533, shelfDb = 3.999843853973347, shelfQ = 0.7071752369554196;
        double k = Math.Tan(Math.PI * shelfHz / fs);
        double vh = Math.Pow(10.0, shelfDb / 20.0);
        double vb = Math.Pow(vh, 0.4996667741545416);
        double a0 = 1.0 + k / shelfQ + k * k;
        var shelf = new Biquad(
            (vh + vb * k / shelfQ + k * k) / a0,
            2.0 * (k * k - vh) / a0,
            (vh - vb * k / shelfQ + k * k) / a0,
            2.0 * (k * k - 1.0) / a0,
            (1.0 - k / shelfQ + k * k) / a0);

        const double highHz = 38.13547087602444, highQ = 0.5003270373238773;
        k = Math.Tan(Math.PI * highHz / fs);
        a0 = 1.0 + k / highQ + k * k;
        // The published filter keeps a numerator of 1, −2, 1: its gain well above 38 Hz is
        // a hair over one, which the −0.691 offset of the loudness accounts for.
        var highPass = new Biquad(1.0, -2.0, 1.0, 2.0 * (k * k - 1.0) / a0, (1.0 - k / highQ + k * k) / a0);
        return (shelf, highPass);
    }

    /// <summary>The samples through the K-weighting.</summary>
    public static double[] KWeighted(ReadOnlySpan<float> samples, int sampleRate)
    {
        var (shelf, highPass) = KWeighting(sampleRate);
        var y = new double[samples.Length];
        for (int i = 0; i < samples.Length; i++) y[i] = highPass.Process(shelf.Process(samples[i]));
        return y;
    }

    /// <summary>
    /// LUFS of a K-weighted mean square. The game's clips are mono but play on both
    /// channels of a stereo device, so the clip counts as two equal channels of weight 1
    /// (3.01 dB over one alone): a sine at −18 dBFS reads −18 LUFS, as a stereo meter shows it.
    /// </summary>
    public static double FromMeanSquare(double meanSquare) =>
        meanSquare > 0.0 ? -0.691 + 10.0 * Math.Log10(2.0 * meanSquare) : double.NegativeInfinity;

    /// <summary>
    /// The momentary loudness every 100 ms: each value is the 400 ms ending there. A clip
    /// shorter than a window gives one, as if silence followed it.
    /// </summary>
    public static double[] Momentary(ReadOnlySpan<float> samples, int sampleRate) =>
        Blocks(KWeighted(samples, sampleRate), sampleRate, MomentarySeconds, 0.1);

    /// <summary>
    /// The loudest window of <paramref name="seconds"/> anywhere in the clip, in LUFS,
    /// sliding by one sample; a clip shorter than the window is measured as if silence followed.
    /// </summary>
    public static double LoudestWindow(ReadOnlySpan<float> samples, int sampleRate, double seconds) =>
        FromMeanSquare(LoudestMeanSquare(KWeighted(samples, sampleRate), WindowLength(sampleRate, seconds)));

    /// <summary>The loudest momentary (400 ms) loudness, in LUFS.</summary>
    public static double MaxMomentary(ReadOnlySpan<float> samples, int sampleRate) =>
        LoudestWindow(samples, sampleRate, MomentarySeconds);

    /// <summary>
    /// The integrated loudness: 400 ms blocks overlapping by three quarters, the ones under
    /// −70 LUFS left out, then the ones more than 10 LU under the rest's loudness. Negative
    /// infinity when nothing passes the gates.
    /// </summary>
    public static double Integrated(ReadOnlySpan<float> samples, int sampleRate)
    {
        var blocks = Blocks(KWeighted(samples, sampleRate), sampleRate, MomentarySeconds, 0.1, meanSquares: true);
        double absolute = MeanSquareAbove(blocks, AbsoluteGate);
        if (absolute <= 0.0) return double.NegativeInfinity;
        double relative = FromMeanSquare(absolute) + RelativeGate;
        return FromMeanSquare(MeanSquareAbove(blocks, relative));
    }

    /// <summary>The largest sample, in dB under full scale (negative infinity for silence).</summary>
    public static double SamplePeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = MathF.Max(peak, MathF.Abs(s));
        return Db(peak);
    }

    /// <summary>The RMS of the loudest <paramref name="seconds"/> (100 ms unless told), in dBFS, unweighted.</summary>
    public static double LoudestRmsDb(ReadOnlySpan<float> samples, int sampleRate, double seconds = 0.1)
    {
        var x = new double[samples.Length];
        for (int i = 0; i < x.Length; i++) x[i] = samples[i];
        return DbPower(LoudestMeanSquare(x, WindowLength(sampleRate, seconds)));
    }

    /// <summary>A small speaker's low end: a 2nd-order (12 dB an octave) Butterworth high-pass at 300 Hz.</summary>
    public static float[] SmallSpeaker(ReadOnlySpan<float> samples, int sampleRate)
    {
        var filter = Biquad.HighPass(SmallSpeakerHz, sampleRate);
        var y = new float[samples.Length];
        for (int i = 0; i < y.Length; i++) y[i] = (float)filter.Process(samples[i]);
        return y;
    }

    /// <summary>
    /// The dB the loudest 100 ms loses through <see cref="SmallSpeaker"/>: the loudest
    /// 100 ms of the clip against the loudest 100 ms of what the speaker gives back.
    /// </summary>
    public static double SmallSpeakerLoss(ReadOnlySpan<float> samples, int sampleRate) =>
        LoudestRmsDb(samples, sampleRate) - LoudestRmsDb(SmallSpeaker(samples, sampleRate), sampleRate);

    public static double Db(double amplitude) => amplitude > 0.0 ? 20.0 * Math.Log10(amplitude) : double.NegativeInfinity;

    private static double DbPower(double power) => power > 0.0 ? 10.0 * Math.Log10(power) : double.NegativeInfinity;

    private static int WindowLength(int sampleRate, double seconds) => Math.Max(1, (int)Math.Round(seconds * sampleRate));

    private static double LoudestMeanSquare(double[] x, int window)
    {
        double sum = 0.0, best = 0.0;
        for (int i = 0; i < x.Length; i++)
        {
            sum += x[i] * x[i];
            if (i >= window) sum -= x[i - window] * x[i - window];
            // The running sum can drift a hair under zero once a loud part has left the window.
            best = Math.Max(best, sum);
        }
        return best / window;
    }

    private static double[] Blocks(double[] weighted, int sampleRate, double seconds, double hopSeconds, bool meanSquares = false)
    {
        int window = WindowLength(sampleRate, seconds), hop = WindowLength(sampleRate, hopSeconds);
        int count = weighted.Length <= window ? 1 : (weighted.Length - window) / hop + 1;
        var prefix = new double[weighted.Length + 1];
        for (int i = 0; i < weighted.Length; i++) prefix[i + 1] = prefix[i] + weighted[i] * weighted[i];
        var blocks = new double[count];
        for (int b = 0; b < count; b++)
        {
            int from = b * hop, to = Math.Min(weighted.Length, from + window);
            double meanSquare = Math.Max(0.0, prefix[to] - prefix[from]) / window;
            blocks[b] = meanSquares ? meanSquare : FromMeanSquare(meanSquare);
        }
        return blocks;
    }

    private static double MeanSquareAbove(double[] meanSquares, double gate)
    {
        double sum = 0.0;
        int count = 0;
        foreach (double z in meanSquares)
        {
            if (FromMeanSquare(z) <= gate) continue;
            sum += z;
            count++;
        }
        return count == 0 ? 0.0 : sum / count;
    }
}

/// <summary>A second-order filter section (direct form I, a0 = 1), with its own memory.</summary>
public struct Biquad
{
    public readonly double b0, b1, b2, a1, a2;
    private double x1, x2, y1, y2;

    public Biquad(double b0, double b1, double b2, double a1, double a2)
    {
        this.b0 = b0;
        this.b1 = b1;
        this.b2 = b2;
        this.a1 = a1;
        this.a2 = a2;
        x1 = x2 = y1 = y2 = 0.0;
    }

    /// <summary>A Butterworth high-pass (Q 0.707), by the bilinear transform with the cutoff pre-warped.</summary>
    public static Biquad HighPass(double hz, int sampleRate, double q = 0.7071067811865476)
    {
        double w = 2.0 * Math.PI * hz / sampleRate, alpha = Math.Sin(w) / (2.0 * q), c = Math.Cos(w), a0 = 1.0 + alpha;
        return new Biquad((1.0 + c) / 2.0 / a0, -(1.0 + c) / a0, (1.0 + c) / 2.0 / a0, -2.0 * c / a0, (1.0 - alpha) / a0);
    }

    /// <summary>A Butterworth low-pass (Q 0.707), by the bilinear transform with the cutoff pre-warped.</summary>
    public static Biquad LowPass(double hz, int sampleRate, double q = 0.7071067811865476)
    {
        double w = 2.0 * Math.PI * hz / sampleRate, alpha = Math.Sin(w) / (2.0 * q), c = Math.Cos(w), a0 = 1.0 + alpha;
        return new Biquad((1.0 - c) / 2.0 / a0, (1.0 - c) / a0, (1.0 - c) / 2.0 / a0, -2.0 * c / a0, (1.0 - alpha) / a0);
    }

    public double Process(double x)
    {
        double y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1;
        x1 = x;
        y2 = y1;
        y1 = y;
        return y;
    }
}
