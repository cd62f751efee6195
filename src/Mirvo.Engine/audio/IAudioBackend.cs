namespace Mirvo.Engine;

public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    bool IsPlaying(AudioSource source);
    void PlayOneShot(AudioSource source, AudioClip clip, float volume);
}
