using System.Runtime.CompilerServices;
namespace Mirvo.Game.Audio;

/// <summary>
/// The music's players. Each adds one whole note into a bus that is a ring: the note
/// starts at its sample counted from the start of the music, and what runs past the
/// ring's end comes in again at its start, where later music will be. A note never
/// outlasts the ring less <see cref="Headroom"/>, the room the player of the bus needs.
/// Struck sounds are sums of decaying sine partials made by a two-term recurrence,
/// much cheaper than a sine per sample and exact enough for a few seconds.
/// </summary>
internal static class Instruments
{
    /// <summary>Samples of a ring a note leaves free: the longest stretch played out of a bus at once.</summary>
    public const int Headroom = 2048;

    /// <summary>Samples of a bus ring that hold a note of <see cref="LongestNote"/> seconds.</summary>
    public const float LongestNote = 4f;

    public static int RingLength => Synth.SampleAt(LongestNote) + Headroom;

    private static int Longest(float[] bus) => bus.Length - Headroom;

    private static int Index(float[] bus, long start) => (int)(start % bus.Length);

    // (ratio to the fundamental, level, seconds to fall by e) of each partial.
    private static readonly (float ratio, float level, float decay)[] marimba =
    {
        (1f, 1f, 0.42f), (2f, 0.16f, 0.25f), (3.93f, 0.42f, 0.17f), (6.1f, 0.14f, 0.08f), (9.2f, 0.08f, 0.05f),
    };

    private static readonly (float ratio, float level, float decay)[] kalimba =
    {
        (1f, 1f, 0.6f), (2.01f, 0.3f, 0.32f), (3.02f, 0.14f, 0.18f), (5.9f, 0.2f, 0.09f), (8.4f, 0.07f, 0.05f),
    };

    private static readonly (float ratio, float level, float decay)[] bell =
    {
        (1f, 1f, 0.75f), (2.76f, 0.36f, 0.38f), (5.4f, 0.24f, 0.2f), (8.93f, 0.12f, 0.11f), (13.3f, 0.05f, 0.06f),
    };

    public static void Marimba(float[] bus, long start, float freq, float level) =>
        Struck(bus, start, freq, level, marimba, PitchDecay(freq));

    public static void Kalimba(float[] bus, long start, float freq, float level) =>
        Struck(bus, start, freq, level, kalimba, PitchDecay(freq));

    public static void Bell(float[] bus, long start, float freq, float level) =>
        Struck(bus, start, freq, level, bell, PitchDecay(freq));

    // Higher notes of struck bars and tines die away sooner.
    private static float PitchDecay(float freq) => Math.Clamp(MathF.Sqrt(262f / freq), 0.55f, 1.4f);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Struck(float[] bus, long start, float freq, float level, (float ratio, float level, float decay)[] partials, float decayScale)
    {
        int n = bus.Length;
        int first = Index(bus, start);
        int attack = Synth.SampleAt(0.003);
        foreach (var p in partials)
        {
            float f = freq * p.ratio;
            if (f > Synth.SampleRate * 0.45f) continue;
            float decay = p.decay * decayScale;
            // Until the partial is 40 dB under the note's peak, by then lost in the mix, then a last short fade to nothing.
            int length = Math.Min(Longest(bus), Synth.SampleAt(decay * MathF.Max(1f, MathF.Log(p.level / 0.01f))) + 1);
            int fade = Math.Min(length, Synth.SampleAt(0.012));
            double w = 2.0 * Math.PI * f / Synth.SampleRate;
            double c = 2.0 * Math.Cos(w);
            double y1 = -Math.Sin(w), y0 = 0.0;
            float g = level * p.level;
            float fall = MathF.Exp(-1f / (decay * Synth.SampleRate));
            int index = first;
            int fadeFrom = length - fade;
            for (int i = 0; i < length; i++)
            {
                double y = c * y0 - y1;
                y1 = y0;
                y0 = y;
                float env = g;
                if (i < attack)
                {
                    float x = (i + 1) / (float)attack;
                    env *= x * x * (3f - 2f * x);
                }
                else if (i >= fadeFrom)
                {
                    env *= (length - 1 - i) / (float)fade;
                }
                bus[index] += (float)y * env;
                g *= fall;
                if (++index == n) index = 0;
            }
        }
    }

    /// <summary>A plucked string: a saw whose brightness dies away faster than its loudness.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pluck(float[] bus, long start, float freq, float level, float brightness = 3200f, float decay = 0.22f)
    {
        int n = bus.Length;
        int index = Index(bus, start);
        var envelope = Envelope.Struck(decay, 0.002f, 0.04f);
        // Held until about −30 dB, then let go over the release.
        var gains = Synth.Gains(envelope, decay * 3.5f, out int length);
        var svf = new Svf();
        float dt = freq / Synth.SampleRate;
        float phase = 0f;
        // It mellows to a few harmonics of the note, keeping some edge a small speaker can play.
        float floor = MathF.Min(brightness, freq * 4f);
        for (int i = 0; i < length; i++)
        {
            if ((i & 15) == 0)
            {
                float t = i / (float)Synth.SampleRate;
                svf.Tune(floor + (brightness - floor) * MathF.Exp(-t / 0.1f), 0.8f, Synth.SampleRate);
            }
            svf.Process(Synth.Oscillate(Waveform.Saw, phase, dt));
            phase += dt;
            if (phase >= 1f) phase -= 1f;
            bus[index] += svf.low * gains[i] * level;
            if (++index == n) index = 0;
        }
    }

    /// <summary>A soft held chord note: two slightly detuned saws, slow to swell and to fade (filter the bus after).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Pad(float[] bus, long start, float freq, float gate, float level, float detuneCents = 7f)
    {
        int n = bus.Length;
        int index = Index(bus, start);
        var envelope = new Envelope(0.45f, 0f, 1f, 1.1f);
        var gains = Synth.Gains(envelope, MathF.Min(gate, Longest(bus) / (float)Synth.SampleRate - envelope.release), out int length);
        float spread = MathF.Pow(2f, detuneCents / 1200f);
        float dtA = freq * spread / Synth.SampleRate, dtB = freq / spread / Synth.SampleRate;
        // Different starting phases, so the two saws do not start as one louder edge.
        float a = 0f, b = 0.37f;
        for (int i = 0; i < length; i++)
        {
            float v = Synth.Oscillate(Waveform.Saw, a, dtA) + Synth.Oscillate(Waveform.Saw, b, dtB);
            a += dtA;
            if (a >= 1f) a -= 1f;
            b += dtB;
            if (b >= 1f) b -= 1f;
            bus[index] += v * gains[i] * level;
            if (++index == n) index = 0;
        }
    }

    /// <summary>A round bass: a sine with a little of its octave, softly rounded.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bass(float[] bus, long start, float freq, float gate, float level)
    {
        int n = bus.Length;
        int index = Index(bus, start);
        var gains = Synth.Gains(new Envelope(0.008f, 0.35f, 0.55f, 0.12f), gate, out int length);
        double w = 2.0 * Math.PI * freq / Synth.SampleRate;
        double c = 2.0 * Math.Cos(w), y1 = -Math.Sin(w), y0 = 0.0;
        double c2 = 2.0 * Math.Cos(2 * w), z1 = -Math.Sin(2 * w), z0 = 0.0;
        for (int i = 0; i < length; i++)
        {
            double y = c * y0 - y1;
            y1 = y0;
            y0 = y;
            double z = c2 * z0 - z1;
            z1 = z0;
            z0 = z;
            float v = MathF.Tanh(1.4f * (float)(y + 0.2 * z)) * 0.8f;
            bus[index] += v * gains[i] * level;
            if (++index == n) index = 0;
        }
    }

    /// <summary>A soft kick: a sine falling fast in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Kick(float[] bus, long start, float level)
    {
        int n = bus.Length;
        int index = Index(bus, start);
        var gains = Synth.Gains(Envelope.Struck(0.13f, 0.002f, 0.06f), 0.26f, out int length);
        float phase = 0f;
        for (int i = 0; i < length; i++)
        {
            float t = i / (float)Synth.SampleRate;
            float f = 46f + 90f * MathF.Exp(-t / 0.028f);
            phase += f / Synth.SampleRate;
            if (phase >= 1f) phase -= 1f;
            bus[index] += MathF.Sin(2f * MathF.PI * phase) * gains[i] * level;
            if (++index == n) index = 0;
        }
    }

    /// <summary>A shaker or closed hat: a short breath of high noise.</summary>
    public static void Shaker(float[] bus, long start, float level, ref SynthRandom random, float cutoff = 6500f, float decay = 0.03f) =>
        Synth.AddNoise(bus, Index(bus, start) / (double)Synth.SampleRate, decay * 2f, new Envelope(0.004f, decay, 0f, 0.02f), level, ref random, NoiseFilter.HighPass, cutoff, cutoff, 0.6f, wrap: true);

    /// <summary>A gentle snare: a band of noise over a short low tone.</summary>
    public static void Snare(float[] bus, long start, float level, ref SynthRandom random)
    {
        double at = Index(bus, start) / (double)Synth.SampleRate;
        Synth.AddNoise(bus, at, 0.12f, Envelope.Struck(0.07f, 0.002f, 0.05f), level, ref random, NoiseFilter.BandPass, 2400f, 1500f, 0.7f, wrap: true);
        Synth.AddTone(bus, at, new Tone(Waveform.Triangle, 196f, 0.06f, Envelope.Struck(0.04f, 0.002f, 0.03f), level * 0.35f).Glide(165f, 0.05f), wrap: true);
    }
}
