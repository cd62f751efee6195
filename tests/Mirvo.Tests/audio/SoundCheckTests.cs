using Mirvo.SoundCheck;

namespace Mirvo.Tests.Audio;

/// <summary>The sound check's own measures, on sounds whose answer is known.</summary>
public class SoundCheckTests
{
    private const int Rate = 44100;

    // A struck tone: a sine gliding from one pitch to another, falling away over its length.
    private static float[] Struck(double fromHz, double toHz, double seconds, double decay)
    {
        var s = new float[(int)(seconds * Rate)];
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)Rate;
            phase += 2 * Math.PI * fromHz * Math.Pow(toHz / fromHz, t / seconds) / Rate;
            s[i] = (float)(Math.Sin(phase) * Math.Exp(-t / decay) * Math.Min(1.0, t / 0.003));
        }
        return s;
    }

    [Theory]
    [InlineData(100.0, 0)]
    [InlineData(800.0, 1)]
    [InlineData(3000.0, 2)]
    [InlineData(9000.0, 3)]
    public void A_tone_s_energy_falls_in_its_own_band(double hz, int band)
    {
        var balance = new BandPicture(Struck(hz, hz, 0.5, 1.0), Rate).balance;
        Assert.InRange(balance[band], 0.97, 1.0);
        Assert.InRange(balance.Sum(), 0.999, 1.001);
    }

    [Fact]
    public void Two_thuds_alike_are_twins_and_a_different_contour_or_band_is_not()
    {
        var thud = new BandPicture(Struck(110, 70, 0.1, 0.04), Rate);
        var twin = new BandPicture(Struck(120, 60, 0.1, 0.04).Select(x => x * 0.3f).ToArray(), Rate);
        var rising = new BandPicture(Struck(400, 800, 0.1, 0.04), Rate);
        var up = new BandPicture(Struck(400, 800, 0.3, 1.0), Rate);
        var down = new BandPicture(Struck(800, 400, 0.3, 1.0), Rate);
        var later = new BandPicture(new float[4410].Concat(Struck(110, 70, 0.1, 0.04)).ToArray(), Rate);

        Assert.Equal(1.0, BandPicture.Similarity(thud, thud), 6);
        // Level does not matter, only where and when the energy is.
        Assert.InRange(BandPicture.Similarity(thud, twin), 0.85, 1.0);
        Assert.InRange(BandPicture.Similarity(thud, rising), 0.0, 0.1);
        // The same octave, swept the other way: alike in spectrum, not in contour.
        Assert.InRange(BandPicture.SpectralSimilarity(up, down), 0.9, 1.0);
        Assert.InRange(BandPicture.Similarity(up, down), 0.0, 0.6);
        // The same thud 100 ms later is not the same cue.
        Assert.InRange(BandPicture.Similarity(thud, later), 0.0, 0.5);
    }
}
