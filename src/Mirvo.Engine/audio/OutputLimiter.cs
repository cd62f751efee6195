namespace Mirvo.Engine;

/// <summary>
/// The last stage of the mix: a look-ahead peak limiter over interleaved float frames,
/// worked in place. Every frame is held back <see cref="latencyFrames"/> while the gain
/// it will need is known ahead of it; the gain glides down over that look-ahead (so a
/// pile-up of effects never clicks), comes back over some 150 ms, and is shared by all
/// channels, so the stereo picture stays put. While the input stays under
/// <see cref="Threshold"/> the gain is exactly 1 and the samples come out as they went
/// in, only later; between the threshold and the ceiling a soft knee takes over, and no
/// sample ever leaves above <see cref="Ceiling"/>.
/// Made for the audio thread: <see cref="Process"/> takes no lock, allocates nothing
/// and gives the same samples whatever the size of the blocks it is handed.
/// </summary>
public sealed class OutputLimiter
{
    /// <summary>−1 dBFS: the highest any sample leaves.</summary>
    public static readonly float Ceiling = Decibels(-1f);

    /// <summary>−1.5 dBFS: below it the limiter does nothing at all.</summary>
    public static readonly float Threshold = Decibels(-1.5f);

    public const float LookAheadSeconds = 0.003f;
    public const float ReleaseSeconds = 0.15f;

    // Close enough to 1 (−0.0001 dB) that the glide back may end there with no audible step.
    private const double Unity = 0.99999;

    public readonly int channels;
    public readonly int sampleRate;
    /// <summary>How long each frame is held back: the look-ahead.</summary>
    public readonly int latencyFrames;

    // The frames held back, interleaved, as a ring.
    private readonly float[] delay;
    // The gain each of the last window's frames needs, as a ring, and the frames (oldest
    // first) whose need is the least from some point on: the window's minimum in O(1).
    private readonly int window;
    private readonly float[] need;
    private readonly long[] minQueue;
    private int minHead, minCount;
    // The held minimum of the last window's frames, averaged: the gain's glide down.
    private readonly float[] held;
    private double heldSum;
    private int heldBelowOne;
    // Kept in doubles: in floats the last steps of a slow glide back round away to nothing,
    // and the gain would stall a hair under 1.
    private readonly double release;
    private double gain = 1.0;
    private long frame;

    public OutputLimiter(int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        this.sampleRate = sampleRate;
        this.channels = channels;
        latencyFrames = Math.Max(1, (int)MathF.Round(LookAheadSeconds * sampleRate));
        window = latencyFrames + 1;
        delay = new float[latencyFrames * channels];
        need = new float[window];
        minQueue = new long[window];
        held = new float[window];
        Array.Fill(need, 1f);
        Array.Fill(held, 1f);
        heldSum = window;
        release = 1.0 - Math.Exp(-1.0 / (ReleaseSeconds * sampleRate));
    }

    /// <summary>The gain on the frame that left last: 1 while nothing is limited.</summary>
    public float currentGain => (float)gain;

    public static float Decibels(float db) => MathF.Pow(10f, db / 20f);

    /// <summary>
    /// Limits whole frames of <see cref="channels"/> interleaved samples in place; what
    /// comes out is what went in <see cref="latencyFrames"/> frames earlier. A trailing
    /// part of a frame is left as it is.
    /// </summary>
    public void Process(Span<float> samples)
    {
        int frames = samples.Length / channels;
        for (int f = 0, at = 0; f < frames; f++, at += channels)
        {
            var current = samples.Slice(at, channels);
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float a = MathF.Abs(current[c]);
                // NaN or infinity would poison every later gain: heard as silence instead.
                if (!float.IsFinite(a))
                {
                    current[c] = 0f;
                    a = 0f;
                }
                if (a > peak) peak = a;
            }
            float g = Step(Needed(peak));

            int slot = (int)(frame % latencyFrames) * channels;
            for (int c = 0; c < channels; c++)
            {
                float late = delay[slot + c];
                delay[slot + c] = current[c];
                // The glide keeps every frame under the ceiling; the clamp only stands in
                // for the last bit of float rounding.
                current[c] = Math.Clamp(late * g, -Ceiling, Ceiling);
            }
            frame++;
        }
    }

    /// <summary>Forgets everything held back: silence, and a gain of 1.</summary>
    public void Reset()
    {
        Array.Clear(delay);
        Array.Fill(need, 1f);
        Array.Fill(held, 1f);
        heldSum = window;
        heldBelowOne = 0;
        minHead = minCount = 0;
        gain = 1f;
        frame = 0;
    }

    /// <summary>
    /// The gain a frame of this peak needs: 1 up to the threshold, then a soft knee that
    /// bends every louder peak under the ceiling.
    /// </summary>
    public static float Needed(float peak)
    {
        if (peak <= Threshold) return 1f;
        float room = Ceiling - Threshold;
        float over = peak - Threshold;
        float bent = Threshold + room * (1f - MathF.Exp(-over / room));
        // A hair under the ceiling, so rounding in the gain never pushes a sample over it.
        return MathF.Min(bent, Ceiling * 0.9999f) / peak;
    }

    // Takes the newest frame's need and gives the gain for the frame leaving now, the one
    // a look-ahead older. Each window's minimum covers every frame from the leaving one to
    // the newest, so the average of the last window's minima never exceeds the need of the
    // frame leaving: the gain glides down over the look-ahead and is there in time.
    private float Step(float needed)
    {
        int slot = (int)(frame % window);
        // The queue holds frame numbers, oldest first, with rising needs; its head is the window's least.
        if (minCount > 0 && minQueue[minHead] <= frame - window)
        {
            minHead = (minHead + 1) % window;
            minCount--;
        }
        need[slot] = needed;
        // A newer frame that needs as little or less outlives the ones before it.
        while (minCount > 0 && need[(int)(minQueue[(minHead + minCount - 1) % window] % window)] >= needed) minCount--;
        minQueue[(minHead + minCount) % window] = frame;
        minCount++;
        float least = need[(int)(minQueue[minHead] % window)];

        float old = held[slot];
        if (old < 1f) heldBelowOne--;
        if (least < 1f) heldBelowOne++;
        held[slot] = least;
        heldSum += least - old;
        double glide;
        if (heldBelowOne == 0)
        {
            // A window with nothing to limit: exactly 1, and the running sum starts clean.
            heldSum = window;
            glide = 1.0;
        }
        else
        {
            glide = heldSum / window;
        }

        // Down at once (the glide is smooth already), back up slowly, never above the glide.
        if (glide < gain)
        {
            gain = glide;
        }
        else
        {
            gain += (glide - gain) * release;
            if (gain > glide) gain = glide;
            if (glide == 1.0 && gain >= Unity) gain = 1.0;
        }
        return (float)gain;
    }
}
