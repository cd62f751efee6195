namespace Mirvo.Game.Audio;

/// <summary>One oscillator note: its wave, pitch (with an optional glide), envelope and level.</summary>
public struct Tone
{
    public Waveform wave;
    public float frequency;
    /// <summary>The pitch the note glides to; 0 keeps <see cref="frequency"/>.</summary>
    public float endFrequency;
    /// <summary>Seconds the glide takes, evenly in pitch (exponential in frequency).</summary>
    public float glide;
    public Envelope envelope;
    /// <summary>Seconds the note is held before its release.</summary>
    public float gate;
    public float amplitude;
    /// <summary>Wobble of the pitch: rate in Hz, depth in semitones.</summary>
    public float vibratoRate, vibratoDepth;

    public Tone(Waveform wave, float frequency, float gate, Envelope envelope, float amplitude)
    {
        this.wave = wave;
        this.frequency = frequency;
        this.gate = gate;
        this.envelope = envelope;
        this.amplitude = amplitude;
        endFrequency = 0f;
        glide = 0f;
        vibratoRate = 0f;
        vibratoDepth = 0f;
    }

    public Tone Glide(float toFrequency, float seconds)
    {
        var t = this;
        t.endFrequency = toFrequency;
        t.glide = seconds;
        return t;
    }

    public Tone Vibrato(float rate, float semitones)
    {
        var t = this;
        t.vibratoRate = rate;
        t.vibratoDepth = semitones;
        return t;
    }
}
