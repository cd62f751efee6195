namespace Mirvo.Engine;

/// <summary>
/// A sound made by the game's own code: mono, kept as 16-bit PCM. The game makes its sounds
/// as floats from -1 to 1; 16 bits is what a sound card plays at least, and half the memory
/// of floats, which matters for the music's minute of samples.
/// </summary>
public sealed class AudioClip
{
    /// <summary>One PCM step is 1 / <see cref="PcmScale"/> of full scale.</summary>
    public const float PcmScale = 32768f;

    private static int nextId;

    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly string name;
    public readonly short[] pcm;
    public readonly int sampleRate;
    /// <summary>Set for a sound made as it plays; it then keeps no samples of its own.</summary>
    public readonly IStreamedSound? streamed;

    /// <summary>Rounds <paramref name="samples"/> to 16 bits; the array is not kept.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
        : this(name, ToPcm(samples), sampleRate)
    {
    }

    /// <summary>Keeps <paramref name="pcm"/> as the clip's own; the caller must not change it afterwards.</summary>
    public AudioClip(string name, short[] pcm, int sampleRate)
    {
        this.name = name;
        this.pcm = pcm;
        this.sampleRate = sampleRate;
    }

    /// <summary>A sound made as it plays at <paramref name="sampleRate"/>, never kept whole.</summary>
    public AudioClip(string name, IStreamedSound streamed, int sampleRate)
        : this(name, Array.Empty<short>(), sampleRate)
    {
        this.streamed = streamed;
    }

    public int sampleCount => pcm.Length;

    /// <summary>Seconds; for a streamed sound, until it repeats.</summary>
    public float length => (streamed?.length ?? pcm.Length) / (float)sampleRate;

    public float SampleAt(int index) => pcm[index] / PcmScale;

    /// <summary>
    /// The samples as floats, a fresh array each call: for tools and tests, never a frame.
    /// A streamed sound is made whole for it, up to where it repeats.
    /// </summary>
    public float[] ReadSamples()
    {
        if (streamed != null)
        {
            var made = new float[streamed.length];
            streamed.Render(made);
            return made;
        }
        var samples = new float[pcm.Length];
        for (int i = 0; i < samples.Length; i++) samples[i] = SampleAt(i);
        return samples;
    }

    /// <summary>Rounded to the nearest step; past full scale (and NaN, as silence) clipped.</summary>
    public static short ToPcm(float sample) =>
        float.IsNaN(sample) ? (short)0 : (short)Math.Clamp(MathF.Round(sample * PcmScale), short.MinValue, short.MaxValue);

    private static short[] ToPcm(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = ToPcm(samples[i]);
        return pcm;
    }
}
