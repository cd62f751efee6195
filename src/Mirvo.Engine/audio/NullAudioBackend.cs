namespace Mirvo.Engine;

/// <summary>Silence: tests, tools, and machines without a sound device.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static readonly NullAudioBackend instance = new();

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => false;
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) { }
}
