namespace Mirvo.Engine;

/// <summary>A sound channel: a volume, a looping clip, and one-shot clips on top.</summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? clip;
    public bool loop;
    public bool playOnAwake;

    public float volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            world.audio.SetVolume(this, _volume);
        }
    }

    public bool isPlaying => world.audio.IsPlaying(this);

    protected override void Start()
    {
        if (playOnAwake && clip != null) Play();
    }

    public void Play()
    {
        if (clip != null) world.audio.Play(this, clip, loop, _volume);
    }

    public void Stop() => world.audio.Stop(this);

    /// <summary>
    /// Plays the clip once over whatever this channel already plays, at <paramref name="pitch"/>
    /// times its speed (higher and shorter above 1).
    /// </summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f, float pitch = 1f)
    {
        if (oneShot != null) world.audio.PlayOneShot(this, oneShot, _volume * volumeScale, pitch);
    }

    protected override void OnDisable() => world.audio.Stop(this);
}
