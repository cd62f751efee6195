using System.Runtime.CompilerServices;
using Mirvo.Engine;

namespace Mirvo.Game.Audio;

/// <summary>
/// The building blocks every sound of the game is made from: oscillators (band-limited
/// where their edges would alias), noise, envelopes, pitch glides, filters, echo, a
/// room, soft clipping, and the finishing that makes a buffer a clean clip.
/// Everything adds into plain sample buffers; the same input always makes the same samples.
/// </summary>
public static class Synth
{
    public const int SampleRate = 44100;

    /// <summary>The most an effect's own peak may reach, −1 dBFS: the output's limiter looks after effects that pile up.</summary>
    public const float EffectPeak = 0.891f;

    /// <summary>
    /// How loud an effect of play is (its loudest 200 ms, in LUFS): about what consumer
    /// devices play at, so the music can sit well under it.
    /// </summary>
    public const double EventLoudness = -14.0;

    /// <summary>How loud the menus' own sounds are: under the events, they only confirm.</summary>
    public const double InterfaceLoudness = -18.0;

    /// <summary>
    /// The window an effect's loudness is read over: the ear sums a short sound's energy
    /// over about 200 ms, so a 0.1 s cue and a 1 s one levelled by it sound alike in level
    /// (the meters' 400 ms window would count the silence after a short cue).
    /// </summary>
    public const double CueSeconds = 0.2;

    [ThreadStatic]
    private static float[]? scratch;

    public static float[] Buffer(double seconds) => new float[Math.Max(1, (int)Math.Ceiling(seconds * SampleRate))];

    public static int SampleAt(double seconds) => (int)Math.Round(seconds * SampleRate);

    public static float Semitones(float baseFrequency, float semitones) => baseFrequency * MathF.Pow(2f, semitones / 12f);

    /// <summary>The frequency of a MIDI note number (69 = A 440 Hz).</summary>
    public static float Midi(float note) => 440f * MathF.Pow(2f, (note - 69f) / 12f);

    /// <summary>A gain buffer for one note, reused between notes of the same thread.</summary>
    public static Span<float> Gains(in Envelope envelope, float gate, out int length)
    {
        length = Math.Max(1, (int)Math.Ceiling(envelope.Length(gate) * SampleRate));
        if (scratch == null || scratch.Length < length) scratch = new float[Math.Max(length, 1 << 16)];
        var gains = scratch.AsSpan(0, length);
        envelope.Render(gains, gate, SampleRate);
        return gains;
    }

    /// <summary>
    /// Adds a tone at <paramref name="at"/> seconds. With <paramref name="wrap"/> what
    /// runs past the end comes in again at the start, as a loop repeating would play it.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddTone(float[] buffer, double at, in Tone tone, bool wrap = false)
    {
        var gains = Gains(tone.envelope, tone.gate, out int length);
        int start = SampleAt(at);
        float f = tone.frequency;
        int glideSamples = tone.endFrequency > 0f && tone.glide > 0f ? Math.Max(1, (int)(tone.glide * SampleRate)) : 0;
        float glideStep = glideSamples > 0 ? MathF.Pow(tone.endFrequency / tone.frequency, 1f / glideSamples) : 1f;
        float vibratoStep = tone.vibratoRate / SampleRate;
        float vibratoRatio = MathF.Pow(2f, tone.vibratoDepth / 12f) - 1f;
        float phase = 0f, vibratoPhase = 0f;
        for (int i = 0; i < length; i++)
        {
            int index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            float freq = f;
            if (tone.vibratoDepth != 0f)
            {
                freq *= 1f + vibratoRatio * MathF.Sin(2f * MathF.PI * vibratoPhase);
                vibratoPhase += vibratoStep;
                if (vibratoPhase >= 1f) vibratoPhase -= 1f;
            }
            float dt = freq / SampleRate;
            float v = Oscillate(tone.wave, phase, dt);
            phase += dt;
            if (phase >= 1f) phase -= MathF.Floor(phase);
            if (i < glideSamples) f *= glideStep;
            if (index >= 0) buffer[index] += v * gains[i] * tone.amplitude;
        }
    }

    /// <summary>One sample of a wave at a phase in [0, 1) advancing <paramref name="dt"/> a sample.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Oscillate(Waveform wave, float phase, float dt)
    {
        switch (wave)
        {
            case Waveform.Sine:
                return MathF.Sin(2f * MathF.PI * phase);
            case Waveform.Triangle:
                return 1f - 4f * MathF.Abs(phase - 0.5f);
            case Waveform.Square:
            {
                float v = phase < 0.5f ? 1f : -1f;
                float half = phase + 0.5f;
                if (half >= 1f) half -= 1f;
                return v + PolyBlep(phase, dt) - PolyBlep(half, dt);
            }
            default:
                return 2f * phase - 1f - PolyBlep(phase, dt);
        }
    }

    // The polynomial correction that rounds a wave's jump over the sample it falls in,
    // which keeps saw and square from folding their highest harmonics back as whistles.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float PolyBlep(float t, float dt)
    {
        if (dt <= 0f) return 0f;
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }

    /// <summary>
    /// Adds noise through a resonant filter whose cutoff moves from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> (evenly in pitch) over the sound.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddNoise(float[] buffer, double at, float gate, in Envelope envelope, float amplitude, ref SynthRandom random,
        NoiseFilter filter, float fromHz, float toHz, float q = 0.707f, bool wrap = false)
    {
        var gains = Gains(envelope, gate, out int length);
        int start = SampleAt(at);
        var svf = new Svf();
        float ratio = MathF.Pow(toHz / fromHz, 1f / length);
        float cutoff = fromHz;
        for (int i = 0; i < length; i++)
        {
            int index = start + i;
            if (index >= buffer.Length)
            {
                if (!wrap) break;
                index %= buffer.Length;
            }
            // Retuning every few samples is plenty for a sweep and spares the tangent.
            if ((i & 7) == 0) svf.Tune(cutoff, q, SampleRate);
            svf.Process(random.Bipolar());
            cutoff *= ratio;
            float v = filter switch
            {
                NoiseFilter.LowPass => svf.low,
                NoiseFilter.BandPass => svf.band,
                _ => svf.high,
            };
            if (index >= 0) buffer[index] += v * gains[i] * amplitude;
        }
    }

    /// <summary>A gentle one-pole low-pass over the whole buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void LowPass(float[] buffer, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = y;
        }
    }

    /// <summary>A gentle one-pole high-pass over the whole buffer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void HighPass(float[] buffer, float cutoff)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoff / SampleRate);
        float y = 0f;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] -= y;
        }
    }

    /// <summary>Repeats of the sound, each <paramref name="seconds"/> later and <paramref name="feedback"/> as loud.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Echo(float[] buffer, float seconds, float feedback, float mix)
    {
        int d = Math.Max(1, SampleAt(seconds));
        var line = new float[d];
        int at = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            float echoed = line[at];
            line[at] = buffer[i] + echoed * feedback;
            buffer[i] += echoed * mix;
            at = at + 1 == d ? 0 : at + 1;
        }
    }

    /// <summary>Rounds off peaks above about <c>1 / drive</c> instead of letting them crack.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void SoftClip(float[] buffer, float drive)
    {
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    public static float Peak(float[] buffer)
    {
        float peak = 0f;
        for (int i = 0; i < buffer.Length; i++) peak = MathF.Max(peak, MathF.Abs(buffer[i]));
        return peak;
    }

    public static void Normalize(float[] buffer, float peak)
    {
        float p = Peak(buffer);
        if (p <= 0f) return;
        float k = peak / p;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>
    /// Takes the average out of a one-shot: a glide or a lopsided envelope leaves some,
    /// and it would thump at the start and end. The correction is a bell as long as the
    /// clip, which keeps both ends at zero and is far below anything heard.
    /// </summary>
    public static void RemoveDc(float[] buffer)
    {
        double sum = 0, weight = 0;
        int n = buffer.Length;
        if (n < 3) return;
        for (int i = 0; i < n; i++)
        {
            sum += buffer[i];
            weight += Bell(i, n);
        }
        float k = (float)(sum / weight);
        for (int i = 0; i < n; i++) buffer[i] -= k * (float)Bell(i, n);
    }

    private static double Bell(int i, int n) => 0.5 - 0.5 * Math.Cos(2.0 * Math.PI * i / (n - 1));

    /// <summary>Short fades at both ends, so a clip starts and stops at silence whatever was put in.</summary>
    public static void FadeEnds(float[] buffer, float inSeconds = Envelope.MinAttack, float outSeconds = Envelope.MinRelease)
    {
        int fadeIn = Math.Min(buffer.Length, Math.Max(1, SampleAt(inSeconds)));
        int fadeOut = Math.Min(buffer.Length, Math.Max(1, SampleAt(outSeconds)));
        for (int i = 0; i < fadeIn; i++) buffer[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= i / (float)fadeOut;
    }

    /// <summary>Cuts the silence a sound's tail left at the end (below about −70 dB of its peak), keeping a little air.</summary>
    public static float[] TrimTail(float[] buffer)
    {
        float floor = Peak(buffer) * 0.0003f;
        int last = buffer.Length - 1;
        while (last > 0 && MathF.Abs(buffer[last]) <= floor) last--;
        int keep = Math.Min(buffer.Length, last + 1 + SampleAt(0.02));
        return keep == buffer.Length ? buffer : buffer[..keep];
    }

    /// <summary>
    /// The finishing of every effect: no offset, clean ends, and the loudness asked for
    /// (<see cref="EventLoudness"/> unless told), held under <see cref="EffectPeak"/>
    /// should a very spiky sound need more than that to be as loud.
    /// </summary>
    public static AudioClip Effect(string name, float[] buffer, double loudness = EventLoudness)
    {
        var samples = TrimTail(buffer);
        FadeEnds(samples);
        RemoveDc(samples);
        Level(samples, loudness);
        return new AudioClip(name, samples, SampleRate);
    }

    /// <summary>Scales a one-shot to a loudness over <see cref="CueSeconds"/>, its peak kept under <see cref="EffectPeak"/>.</summary>
    public static void Level(float[] samples, double loudness)
    {
        double now = Loudness.LoudestWindow(samples, SampleRate, CueSeconds);
        float peak = Peak(samples);
        if (double.IsNegativeInfinity(now) || peak <= 0f) return;
        // A hair under the ceiling, so rounding to 16 bits cannot carry it over.
        float k = MathF.Min((float)Math.Pow(10.0, (loudness - now) / 20.0), EffectPeak * 0.995f / peak);
        for (int i = 0; i < samples.Length; i++) samples[i] *= k;
    }

    /// <summary>
    /// Adds a tone through a resonant filter whose cutoff moves from <paramref name="fromHz"/>
    /// to <paramref name="toHz"/> (evenly in pitch) over the note: a formant, a wah, a muted body.
    /// </summary>
    public static void AddFilteredTone(float[] buffer, double at, in Tone tone, NoiseFilter filter, float fromHz, float toHz, float q = 0.707f)
    {
        // A little past the note, for the filter to ring out rather than be cut off.
        var note = new float[Math.Max(1, (int)Math.Ceiling((tone.envelope.Length(tone.gate) + 0.02f) * SampleRate))];
        AddTone(note, 0, tone);
        var svf = new Svf();
        float ratio = MathF.Pow(toHz / fromHz, 1f / note.Length);
        float cutoff = fromHz;
        int start = SampleAt(at);
        for (int i = 0; i < note.Length; i++)
        {
            if ((i & 7) == 0) svf.Tune(cutoff, q, SampleRate);
            svf.Process(note[i]);
            cutoff *= ratio;
            int index = start + i;
            if (index >= buffer.Length) break;
            if (index >= 0) buffer[index] += filter switch
            {
                NoiseFilter.LowPass => svf.low,
                NoiseFilter.BandPass => svf.band,
                _ => svf.high,
            };
        }
    }
}
