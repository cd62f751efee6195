using System.Runtime.CompilerServices;

namespace Mirvo.Engine;

/// <summary>
/// Mixes long clips (the music) into one stream of samples: clips kept whole, and sounds
/// made as they play (<see cref="IStreamedSound"/>), read as far as they are made. A loop
/// wraps around sample by sample, with no gap; volume changes glide instead of stepping; a
/// track that is stopped or replaced fades out while the next fades in, rather than being
/// cut off with a click; a stream is let go once its voice is silent.
/// The game's thread calls the voice methods and the audio thread <see cref="Mix"/>, each
/// under one lock, so the audio thread never sees a voice half set up.
/// </summary>
public sealed class StreamMixer
{
    public const float FadeSeconds = 0.6f;
    private const int MaxVoices = 4;
    /// <summary>A whole clip sample in a voice's step, so fractions of one add up exactly.</summary>
    public const long Whole = 1L << 32;

    private readonly int sampleRate;

    /// <summary>Whether a clip can be played here: at the mixer's rate, or at half of it (put back between samples as it plays).</summary>
    public static bool Plays(AudioClip clip, int mixerRate) =>
        clip.sampleRate == mixerRate || (clip.streamed == null && 2 * clip.sampleRate == mixerRate);

    private readonly object gate = new();
    private readonly AudioStreamVoice[] voices = new AudioStreamVoice[MaxVoices];
    private readonly float fadeStep;
    // About 10 ms for a volume change to settle.
    private readonly float gainSmoothing;
    // About 5 ms for a stream that fell behind to dip to silence, and to come back.
    private readonly float flowStep;
    private readonly float[] streamed = new float[1024];

    public StreamMixer(int sampleRate)
    {
        this.sampleRate = sampleRate;
        fadeStep = 1f / (FadeSeconds * sampleRate);
        gainSmoothing = 1f / (0.01f * sampleRate);
        flowStep = 1f / (0.005f * sampleRate);
        for (int i = 0; i < voices.Length; i++) voices[i] = new AudioStreamVoice();
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        // Opened before the lock: setting a stream up is no business of the audio thread's.
        var stream = clip.streamed?.Open();
        lock (gate)
        {
            FadeOutLocked(source);
            var voice = FreeVoiceLocked();
            if (stream != null)
            {
                voice.StartStream(source, stream, Math.Clamp(volume, 0f, 1f), fadeStep);
                return;
            }
            long step = clip.sampleRate == sampleRate || clip.sampleRate <= 0 ? Whole : Whole * clip.sampleRate / sampleRate;
            voice.Start(source, clip.pcm, step, loop, Math.Clamp(volume, 0f, 1f), fadeStep);
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate) FadeOutLocked(source);
    }

    public void SetVolume(AudioSource source, float volume)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.active && ReferenceEquals(v.owner, source)) v.volume = Math.Clamp(volume, 0f, 1f);
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.active && ReferenceEquals(v.owner, source)) return true;
            }
            return false;
        }
    }

    /// <summary>Silences every voice at once; a <see cref="Mix"/> under way finishes first.</summary>
    public void Clear()
    {
        lock (gate)
        {
            foreach (var v in voices) v.Clear();
        }
    }

    /// <summary>Adds the playing voices to <paramref name="output"/>, one sample a frame (the audio thread's call).</summary>
    public void Mix(Span<float> output)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (!v.active) continue;
                if (v.stream != null) MixStream(v, output);
                else MixVoice(v, output);
            }
        }
    }

    private void FadeOutLocked(AudioSource source)
    {
        foreach (var v in voices)
        {
            if (v.active && ReferenceEquals(v.owner, source)) v.FadeOut(fadeStep);
        }
    }

    // An idle voice, else the one furthest into its fade-out (four fading tracks at once
    // take a player tapping through scenes faster than any fade).
    private AudioStreamVoice FreeVoiceLocked()
    {
        AudioStreamVoice? quietest = null;
        foreach (var v in voices)
        {
            if (!v.active) return v;
            if (v.owner == null && (quietest == null || v.fade < quietest.fade)) quietest = v;
        }
        var taken = quietest ?? voices[0];
        taken.Clear();
        return taken;
    }

    /// <summary>
    /// One sample's step of a voice's fade and volume glide, the same for clips and streams;
    /// <paramref name="shaped"/> is the fade through a smoothstep (no corner where it begins or
    /// ends). False once a fade-out has ended: the voice is cleared and mixes nothing more.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Step(AudioStreamVoice v, ref float fade, ref float gain, out float shaped)
    {
        fade += v.fadeStep;
        if (fade >= 1f)
        {
            fade = 1f;
            v.fadeStep = 0f;
        }
        else if (fade <= 0f && v.fadeStep < 0f)
        {
            v.Clear();
            shaped = 0f;
            return false;
        }
        gain += (v.volume - gain) * gainSmoothing;
        shaped = fade * fade * (3f - 2f * fade);
        return true;
    }

    /// <summary>
    /// A stream is read as far as it is made. Where it has nothing yet (at its start, or its
    /// maker fell behind) the voice holds its last sample and dips to silence over a few
    /// milliseconds, and rises again when samples come: late music is a short hush, never a
    /// click, and the audio thread never waits.
    /// </summary>
    private void MixStream(AudioStreamVoice v, Span<float> output)
    {
        var stream = v.stream!;
        float gain = v.gain, fade = v.fade, flow = v.flow, held = v.held;
        for (int from = 0; from < output.Length; from += streamed.Length)
        {
            var part = output.Slice(from, Math.Min(streamed.Length, output.Length - from));
            int got = stream.Read(streamed.AsSpan(0, part.Length));
            for (int i = 0; i < part.Length; i++)
            {
                if (!Step(v, ref fade, ref gain, out float shaped)) return;
                if (i < got)
                {
                    held = streamed[i];
                    flow = MathF.Min(1f, flow + flowStep);
                }
                else
                {
                    flow = MathF.Max(0f, flow - flowStep);
                }
                part[i] += held * flow * gain * shaped;
            }
        }
        v.gain = gain;
        v.fade = fade;
        v.flow = flow;
        v.held = held;
    }

    /// <summary>
    /// Each mixed sample lies on the line between two of the clip's (the next after the last is
    /// the first again, in a loop): a clip at the mixer's rate steps a whole sample at a time and
    /// lands on its own samples exactly; one at half the rate steps half a sample.
    /// </summary>
    private void MixVoice(AudioStreamVoice v, Span<float> output)
    {
        var samples = v.samples!;
        int position = v.position;
        long between = v.between, step = v.step;
        float gain = v.gain, fade = v.fade;
        for (int i = 0; i < output.Length; i++)
        {
            if (!Step(v, ref fade, ref gain, out float shaped)) return;
            int next = position + 1 < samples.Length ? position + 1 : v.loop ? 0 : position;
            float sample = samples[position] + (samples[next] - samples[position]) * (between * (1f / Whole));
            output[i] += sample * (gain * shaped * (1f / AudioClip.PcmScale));
            for (between += step; between >= Whole; between -= Whole)
            {
                if (++position == samples.Length)
                {
                    if (!v.loop)
                    {
                        v.Clear();
                        return;
                    }
                    position = 0;
                }
            }
        }
        v.position = position;
        v.between = between;
        v.gain = gain;
        v.fade = fade;
    }
}
