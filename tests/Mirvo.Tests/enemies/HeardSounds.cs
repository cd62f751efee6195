using Mirvo.Engine;

namespace Mirvo.Tests.Enemies;

/// <summary>Sound that remembers which one-shot clips were played, and in which frame.</summary>
public sealed class HeardSounds : IAudioBackend
{
    private readonly World world;
    public readonly List<(long frame, AudioClip clip)> oneShots = new();

    public HeardSounds(World world) => this.world = world;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => false;
    public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => oneShots.Add((world.clock.frameCount, clip));
}
