using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Long clips (the music) played through one raylib audio stream, which the engine's
/// <see cref="StreamMixer"/> fills on the audio thread (a raylib sound cannot loop, and
/// restarting it after its end leaves a hole).
/// </summary>
internal sealed unsafe class AudioStreamMixer : IDisposable
{
    public const int SampleRate = 44100;

    // raylib's stream callback carries no pointer of ours, so the one mixer is found here.
    private static AudioStreamMixer? current;

    private readonly StreamMixer mixer = new(SampleRate);
    private readonly AudioStream stream;
    private bool disposed;

    private AudioStreamMixer(AudioStream stream) => this.stream = stream;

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
        StreamMixer.Plays(clip, SampleRate) && (clip.streamed != null || (clip.sampleCount > 0 && (loop || clip.length >= 5f)));

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => mixer.Play(source, clip, loop, volume);

    public void Stop(AudioSource source) => mixer.Stop(source);

    public void SetVolume(AudioSource source, float volume) => mixer.SetVolume(source, volume);

    public bool IsPlaying(AudioSource source) => mixer.IsPlaying(source);

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* buffer, uint frames)
    {
        var output = new Span<float>(buffer, (int)frames);
        output.Clear();
        current?.mixer.Mix(output);
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // The callback finds no mixer from here on, and a fill under way ends before the
        // voices are cleared; only then is the stream let go.
        if (current == this) current = null;
        mixer.Clear();
        Raylib.StopAudioStream(stream);
        Raylib.UnloadAudioStream(stream);
    }
}
