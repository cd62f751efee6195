namespace Mirvo.Engine;

/// <summary>
/// One long clip playing through the stream mixer. Written by the game's thread and
/// read by the audio thread, always under the mixer's lock.
/// </summary>
internal sealed class AudioStreamVoice
{
    public short[]? samples;
    /// <summary>Set instead of <see cref="samples"/> for a sound made as it plays.</summary>
    public ISoundStream? stream;
    /// <summary>A stream's last sample, held while the voice dips to silence when the stream falls behind.</summary>
    public float held;
    /// <summary>0 … 1: how much of a stream is let through; it dips when the stream has nothing and rises again.</summary>
    public float flow;
    public int position;
    /// <summary>Clip samples a mixed sample, as a fraction of <see cref="StreamMixer.Whole"/>: a whole one for a clip at the mixer's rate, half for one at half of it.</summary>
    public long step;
    /// <summary>Where between <see cref="position"/> and the next sample the voice is, in the same fraction.</summary>
    public long between;
    public bool loop;
    public bool active;
    /// <summary>Null once the voice is fading out: it no longer belongs to its source.</summary>
    public AudioSource? owner;
    /// <summary>The source's volume, and the gain that follows it smoothly.</summary>
    public float volume, gain;
    /// <summary>0 … 1, moving by <see cref="fadeStep"/> a sample: in at the start, out at a stop.</summary>
    public float fade, fadeStep;

    public void Start(AudioSource source, short[] clipSamples, long clipStep, bool looping, float startVolume, float fadeInStep)
    {
        samples = clipSamples;
        stream = null;
        position = 0;
        step = clipStep;
        between = 0;
        loop = looping;
        owner = source;
        volume = gain = startVolume;
        fade = 0f;
        fadeStep = fadeInStep;
        active = true;
    }

    public void StartStream(AudioSource source, ISoundStream opened, float startVolume, float fadeInStep)
    {
        Start(source, Array.Empty<short>(), StreamMixer.Whole, looping: true, startVolume, fadeInStep);
        stream = opened;
        held = 0f;
        flow = 0f;
    }

    public void FadeOut(float step)
    {
        owner = null;
        fadeStep = -step;
    }

    public void Clear()
    {
        active = false;
        samples = null;
        stream?.Dispose();
        stream = null;
        owner = null;
    }
}
