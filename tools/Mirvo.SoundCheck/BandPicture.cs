namespace Mirvo.SoundCheck;

/// <summary>
/// A clip's energy in third-octave bands over time: 10 ms frames, each a Hann-windowed
/// FFT of about 23 ms. Band balance sums it over the clip, the near-twin measure
/// compares two clips' pictures frame by frame.
/// </summary>
internal sealed class BandPicture
{
    /// <summary>The third-octave bands' edges from 45 Hz to 18 kHz.</summary>
    public static readonly double[] edges = BandEdges();

    /// <summary>The balance's four bands: under 300 Hz, 300–1,500, 1.5–5 kHz, over 5 kHz.</summary>
    public static readonly double[] balanceEdges = { 300.0, 1500.0, 5000.0 };

    /// <summary>[frame][band] energy.</summary>
    public readonly double[][] frames;

    /// <summary>Energy in the four balance bands, as shares of the whole.</summary>
    public readonly double[] balance = new double[4];

    public BandPicture(float[] samples, int sampleRate)
    {
        int size = sampleRate > 30000 ? 1024 : 512;
        int hop = sampleRate / 100;
        var window = new double[size];
        for (int i = 0; i < size; i++) window[i] = 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / size);
        int count = Math.Max(1, (samples.Length + hop - 1) / hop);
        frames = new double[count][];
        var re = new double[size];
        var im = new double[size];
        double binHz = sampleRate / (double)size;
        for (int f = 0; f < count; f++)
        {
            // Centred on the frame, so a sound's onset falls in the first frame.
            int from = f * hop - size / 2;
            for (int i = 0; i < size; i++)
            {
                int at = from + i;
                re[i] = at >= 0 && at < samples.Length ? samples[at] * window[i] : 0.0;
                im[i] = 0.0;
            }
            Fft(re, im);
            var bands = new double[edges.Length - 1];
            for (int k = 1; k < size / 2; k++)
            {
                double hz = k * binHz, e = re[k] * re[k] + im[k] * im[k];
                int b = Band(hz);
                if (b >= 0) bands[b] += e;
                balance[hz < balanceEdges[0] ? 0 : hz < balanceEdges[1] ? 1 : hz < balanceEdges[2] ? 2 : 3] += e;
            }
            frames[f] = bands;
        }
        double total = balance.Sum();
        if (total > 0) for (int i = 0; i < balance.Length; i++) balance[i] /= total;
    }

    /// <summary>
    /// How alike two clips sound, 0 to 1: the cosine of their band pictures (the square
    /// roots of the energies, so a quiet band still counts), aligned at the onset, the
    /// shorter padded with silence. It is high only when both have their energy in the
    /// same bands at the same moments: the same spectrum, envelope and pitch contour.
    /// </summary>
    public static double Similarity(BandPicture a, BandPicture b)
    {
        double dot = 0, na = 0, nb = 0;
        int n = Math.Max(a.frames.Length, b.frames.Length);
        for (int f = 0; f < n; f++)
        {
            for (int k = 0; k < edges.Length - 1; k++)
            {
                double x = f < a.frames.Length ? Math.Sqrt(a.frames[f][k]) : 0.0;
                double y = f < b.frames.Length ? Math.Sqrt(b.frames[f][k]) : 0.0;
                dot += x * y;
                na += x * x;
                nb += y * y;
            }
        }
        return na > 0 && nb > 0 ? dot / Math.Sqrt(na * nb) : 0.0;
    }

    /// <summary>The cosine of two clips' long-term band spectra alone (for the music, whose loops do not line up in time).</summary>
    public static double SpectralSimilarity(BandPicture a, BandPicture b)
    {
        var x = a.LongTerm();
        var y = b.LongTerm();
        double dot = 0, na = 0, nb = 0;
        for (int k = 0; k < x.Length; k++)
        {
            dot += Math.Sqrt(x[k] * y[k]);
            na += x[k];
            nb += y[k];
        }
        return na > 0 && nb > 0 ? dot / Math.Sqrt(na * nb) : 0.0;
    }

    /// <summary>The cosine of two clips' amplitude envelopes alone (10 ms frames, aligned at the onset).</summary>
    public static double EnvelopeSimilarity(BandPicture a, BandPicture b)
    {
        double dot = 0, na = 0, nb = 0;
        int n = Math.Max(a.frames.Length, b.frames.Length);
        for (int f = 0; f < n; f++)
        {
            double x = f < a.frames.Length ? Math.Sqrt(a.frames[f].Sum()) : 0.0;
            double y = f < b.frames.Length ? Math.Sqrt(b.frames[f].Sum()) : 0.0;
            dot += x * y;
            na += x * x;
            nb += y * y;
        }
        return na > 0 && nb > 0 ? dot / Math.Sqrt(na * nb) : 0.0;
    }

    private double[] LongTerm()
    {
        var sum = new double[edges.Length - 1];
        foreach (var f in frames) for (int k = 0; k < sum.Length; k++) sum[k] += f[k];
        return sum;
    }

    private static int Band(double hz)
    {
        if (hz < edges[0] || hz >= edges[^1]) return -1;
        int b = 0;
        while (hz >= edges[b + 1]) b++;
        return b;
    }

    private static double[] BandEdges()
    {
        var e = new List<double>();
        for (double hz = 45.0; hz < 18500.0; hz *= Math.Pow(2.0, 1.0 / 3.0)) e.Add(hz);
        return e.ToArray();
    }

    private static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j)
            {
                (re[i], re[j]) = (re[j], re[i]);
                (im[i], im[j]) = (im[j], im[i]);
            }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double angle = -2.0 * Math.PI / len;
            double wr = Math.Cos(angle), wi = Math.Sin(angle);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1.0, ci = 0.0;
                for (int k = 0; k < len / 2; k++)
                {
                    int a = i + k, b = a + len / 2;
                    double tr = re[b] * cr - im[b] * ci, ti = re[b] * ci + im[b] * cr;
                    re[b] = re[a] - tr;
                    im[b] = im[a] - ti;
                    re[a] += tr;
                    im[a] += ti;
                    double next = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr;
                    cr = next;
                }
            }
        }
    }
}
