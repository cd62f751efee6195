using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Long clips (the music) played through one raylib audio stream that this class fills
/// on the audio thread. A loop wraps around sample by sample, with no gap (a raylib
/// sound cannot loop, and restarting it after its end leaves a hole); volume changes
/// glide instead of stepping; a track that is stopped or replaced fades out while the
/// next fades in, rather than being cut off with a click.
/// </summary>
internal sealed unsafe class AudioStreamMixer : IDisposable
{
    public const int SampleRate = 44100;
    public const float FadeSeconds = 0.6f;
    private const int MaxVoices = 4;
    // About 10 ms for a volume change to settle.
    private const float GainSmoothing = 1f / (0.01f * SampleRate);

    // raylib's stream callback carries no pointer of ours, so the one mixer is found here.
    private static AudioStreamMixer? current;

    private readonly object gate = new();
    private readonly AudioStreamVoice[] voices = new AudioStreamVoice[MaxVoices];
    private readonly AudioStream stream;
    private readonly float fadeStep = 1f / (FadeSeconds * SampleRate);
    private bool disposed;

    private AudioStreamMixer(AudioStream stream)
    {
        this.stream = stream;
        for (int i = 0; i < voices.Length; i++) voices[i] = new AudioStreamVoice();
    }

    /// <summary>A playing stream for long clips, or null when the device will not give one.</summary>
    public static AudioStreamMixer? Open()
    {
        var stream = Raylib.LoadAudioStream(SampleRate, 32, 1);
        if (!Raylib.IsAudioStreamValid(stream)) return null;
        var mixer = new AudioStreamMixer(stream);
        current = mixer;
        Raylib.SetAudioStreamCallback(stream, &Fill);
        Raylib.PlayAudioStream(stream);
        return mixer;
    }

    /// <summary>Whether a clip is played here rather than as a raylib sound.</summary>
    public static bool Streams(AudioClip clip, bool loop) =>
        clip.sampleRate == SampleRate && clip.samples.Length > 0 && (loop || clip.length >= 5f);

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        lock (gate)
        {
            FadeOutLocked(source);
            var voice = FreeVoiceLocked();
            voice.Start(source, clip.samples, loop, Math.Clamp(volume, 0f, 1f), fadeStep);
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

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        output.Clear();
        current?.Mix(output);
    }

    private void Mix(Span<float> output)
    {
        lock (gate)
        {
            foreach (var v in voices)
            {
                if (v.active) MixVoice(v, output);
            }
        }
    }

    private static void MixVoice(AudioStreamVoice v, Span<float> output)
    {
        var samples = v.samples!;
        int position = v.position;
        float gain = v.gain, fade = v.fade;
        for (int i = 0; i < output.Length; i++)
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
                return;
            }
            gain += (v.volume - gain) * GainSmoothing;
            // A smoothstep on the fade: no corner where it begins or ends.
            float shaped = fade * fade * (3f - 2f * fade);
            output[i] += samples[position] * gain * shaped;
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
        v.position = position;
        v.gain = gain;
        v.fade = fade;
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The callback finds no mixer from here on; only then is the stream let go.
        lock (gate)
        {
            if (current == this) current = null;
            foreach (var v in voices) v.Clear();
        }
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
