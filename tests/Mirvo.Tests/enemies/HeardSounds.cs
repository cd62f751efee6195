using Mirvo.Engine;

namespace Mirvo.Tests.Enemies;

/// <summary>Sound that remembers which one-shot clips were played, in which frame, how loud and at what pitch.</summary>
public sealed class HeardSounds : IAudioBackend
{
    private readonly World world;
    public readonly List<(long frame, AudioClip clip)> oneShots = new();
    public readonly List<HeardShot> shots = new();

    public HeardSounds(World world) => this.world = world;

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
    public void Stop(AudioSource source) { }
    public void SetVolume(AudioSource source, float volume) { }
    public bool IsPlaying(AudioSource source) => false;

    public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch)
    {
        oneShots.Add((world.clock.frameCount, clip));
        shots.Add(new HeardShot(world.clock.frameCount, world.clock.timeTicks, clip, volume, pitch));
    }
}

/// <summary>One one-shot as the backend was told to play it; <paramref name="timeTicks"/> is the game time of its frame.</summary>
public readonly record struct HeardShot(long frame, long timeTicks, AudioClip clip, float volume, float pitch);
