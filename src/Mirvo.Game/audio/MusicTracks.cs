using Mirvo.Engine;

namespace Mirvo.Game.Audio;

/// <summary>
/// The game's two looping tracks, each written and played by code from a seed: a
/// bright theme for the menu and a calm one for the levels. A track is exactly its
/// bars long; notes, echoes and the room's tail that run past the end are folded back
/// into the start, so the loop has no seam to hear.
/// </summary>
public static partial class MusicTracks
{
    public const string MenuName = "Menu theme";
    public const string LevelName = "Level theme";
    public const ulong MenuSeed = 0x4D454E55;
    public const ulong LevelSeed = 0x4C45564C;

    public static AudioClip Menu(ulong seed = MenuSeed) => Kept(MenuName, BuildMenu(seed));

    public static AudioClip Level(ulong seed = LevelSeed) => Kept(LevelName, BuildLevel(seed));

    /// <summary>
    /// A track is played at the device's rate but kept at half of it: the music holds nothing
    /// near a quarter of the rate (its pads and plucks are low-passed far below), so half the
    /// samples lose nothing heard and keep ~3.5 MB out of memory; the stream mixer puts the
    /// samples between back as it plays. Filtered round the loop (1-2-1), so the seam stays
    /// closed; a loop of an odd length is kept whole.
    /// </summary>
    public static AudioClip Kept(string name, float[] samples)
    {
        int n = samples.Length;
        if (n < 4 || n % 2 != 0) return new AudioClip(name, samples, Synth.SampleRate);
        var half = new float[n / 2];
        for (int i = 0; i < half.Length; i++)
        {
            int at = 2 * i;
            float before = samples[at == 0 ? n - 1 : at - 1], after = samples[at + 1];
            half[i] = 0.25f * before + 0.5f * samples[at] + 0.25f * after;
        }
        return new AudioClip(name, half, Synth.SampleRate / 2);
    }

    /// <summary>Seconds of one beat at a tempo.</summary>
    private static double Beat(double bpm) => 60.0 / bpm;

    private static float[] Loop(int bars, double bpm) => new float[(int)Math.Round(bars * 4 * Beat(bpm) * Synth.SampleRate)];

    /// <summary>The bar's chord tones from the octave below the tonic: a close, soft voicing that moves little from bar to bar.</summary>
    private static IEnumerable<int> Voicing(Harmony h, int bar)
    {
        for (int k = 0; k < 3; k++)
        {
            int d = h.ChordDegree(bar, k);
            yield return Harmony.Mod(d, 7) - 7;
        }
    }

    private static void PadChords(float[] bus, Harmony h, double barSeconds, float level)
    {
        for (int bar = 0; bar < h.bars; bar++)
        {
            foreach (int d in Voicing(h, bar)) Instruments.Pad(bus, bar * barSeconds, h.Frequency(d), (float)barSeconds, level);
        }
        // Two gentle poles: saws turned into a warm bed with no edge.
        Synth.ProcessLooped(bus, 0.1f, b =>
        {
            Synth.LowPass(b, 1100f);
            Synth.LowPass(b, 1600f);
        });
    }

    private static float[] Room(float[] send, float roomSize, float damping)
    {
        var wet = (float[])send.Clone();
        // Long enough for the room's tail to fall below −90 dB.
        Synth.ProcessLooped(wet, 6f, b =>
        {
            new Reverb(roomSize, damping).Process(b);
        });
        return wet;
    }

    private static void EchoLooped(float[] bus, float seconds, float feedback, float mix) =>
        Synth.ProcessLooped(bus, seconds * MathF.Ceiling(MathF.Log(0.00003f) / MathF.Log(feedback)), b => Synth.Echo(b, seconds, feedback, mix));

    /// <summary>Sums the buses into the track: no offset, the peaks rounded a little, the common music level.</summary>
    private static float[] Master(float[] into, params (float[] bus, float gain)[] buses)
    {
        foreach (var (bus, gain) in buses)
        {
            for (int i = 0; i < into.Length; i++) into[i] += bus[i] * gain;
        }
        Synth.Normalize(into, 1f);
        Synth.SoftClip(into, 1.3f);
        Synth.RemoveDcLooped(into);
        Synth.Normalize(into, Synth.MusicPeak);
        return into;
    }
}
