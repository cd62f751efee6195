using System.Runtime.CompilerServices;

namespace Mirvo.Engine;

/// <summary>
/// Silence: tests, tools, and machines without a sound device. Nothing is heard, but
/// it keeps what each source would be playing as its own clip, so a headless run can
/// tell which music a scene chose. Sources are held weakly: a destroyed one is forgotten.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend instance = new();

    private readonly ConditionalWeakTable<AudioSource, Tuple<AudioClip, bool>> playing = new();

    /// <summary>How many times a source was told to play its own clip.</summary>
    public int plays { get; private set; }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        playing.AddOrUpdate(source, Tuple.Create(clip, loop));
        plays++;
    }

    public void Stop(AudioSource source) => playing.Remove(source);

    public void SetVolume(AudioSource source, float volume) { }

    // Silence plays nothing, so nothing is ever still playing.
    public bool IsPlaying(AudioSource source) => false;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }

    /// <summary>The clip the source was last told to play and has not been stopped since, or null.</summary>
    public AudioClip? ClipOf(AudioSource source) => playing.TryGetValue(source, out var p) ? p.Item1 : null;

    public bool Loops(AudioSource source) => playing.TryGetValue(source, out var p) && p.Item2;
}
