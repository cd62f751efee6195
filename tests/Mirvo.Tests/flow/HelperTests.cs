using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class HelperTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly VolumeRecorder audio = new();

    public HelperTests() => host.world.audio = audio;

    public void Dispose() => host.Dispose();

    private sealed class VolumeRecorder : IAudioBackend
    {
        public readonly List<float> volumes = new();

        public void SetVolume(AudioSource source, float volume) => volumes.Add(volume);
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) { }
        public void Stop(AudioSource source) { }
        public bool IsPlaying(AudioSource source) => false;
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume, float pitch) { }
    }

    [Theory]
    [InlineData(0.2f, 0.8f, 0.5f, 25)]
    [InlineData(0.6f, 0.6f, 0.5f, 25)]
    [InlineData(1f, 0f, 0.02f, 1)]
    [InlineData(1f, 0f, 0.005f, 1)]
    public void A_fade_sets_the_volume_once_per_fixed_step_from_the_start_to_exactly_the_target(float from, float to, float seconds, int sets)
    {
        var owner = host.world.CreateObject("music").AddComponent<AudioSource>();
        owner.volume = from;
        audio.volumes.Clear();
        var fade = Utility.AdjustAudioVolume(owner, to, seconds, owner);
        host.FramesUntil(() => fade.isDone, 100);

        Assert.Equal(sets, audio.volumes.Count);
        Assert.Equal(sets == 1 ? to : from, audio.volumes[0], 5);
        Assert.Equal(to, audio.volumes[^1]);
        for (int i = 1; i < sets; i++) Assert.True(from <= to ? audio.volumes[i] >= audio.volumes[i - 1] : audio.volumes[i] <= audio.volumes[i - 1]);
    }

    [Fact]
    public void A_fade_ends_with_its_owner()
    {
        var source = host.world.CreateObject("music").AddComponent<AudioSource>();
        var owner = host.world.CreateObject("owner").AddComponent<AudioSource>();
        var fade = Utility.AdjustAudioVolume(source, 0f, 0.5f, owner);
        host.Frames(3);
        Component.Destroy(owner.gameObject);
        int before = audio.volumes.Count;
        host.Frames(30);
        Assert.True(fade.isDone);
        Assert.Equal(before, audio.volumes.Count);
    }

    [Fact]
    public void Random_elements_come_from_the_seedable_source()
    {
        RandomExtensions.rng = new RandomSource(3);
        Assert.Equal("only", new[] { "only" }.RandomElement());
        var picks = Enumerable.Range(0, 50).Select(_ => new[] { 1, 2, 3 }.RandomElement()).ToList();
        RandomExtensions.rng = new RandomSource(3);
        _ = new[] { "only" }.RandomElement();
        Assert.Equal(picks, Enumerable.Range(0, 50).Select(_ => new[] { 1, 2, 3 }.RandomElement()));
        Assert.Equal(new[] { 1, 2, 3 }, picks.Distinct().Order());
        Assert.Throws<ArgumentException>(() => Array.Empty<int>().RandomElement());
    }
}
