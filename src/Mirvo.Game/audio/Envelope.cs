using System.Runtime.CompilerServices;
namespace Mirvo.Game.Audio;

/// <summary>
/// Attack, decay to a sustain level, and release once the note is let go. Attacks
/// shorter than 2 ms and releases shorter than 10 ms click, so they are lengthened.
/// </summary>
public readonly struct Envelope
{
    public const float MinAttack = 0.002f;
    public const float MinRelease = 0.010f;

    public readonly float attack;
    /// <summary>Time constant of the fall from the peak toward <see cref="sustain"/>; 0 = no fall.</summary>
    public readonly float decay;
    public readonly float sustain;
    public readonly float release;

    public Envelope(float attack, float decay, float sustain, float release)
    {
        this.attack = MathF.Max(attack, MinAttack);
        this.decay = MathF.Max(decay, 0f);
        this.sustain = Math.Clamp(sustain, 0f, 1f);
        this.release = MathF.Max(release, MinRelease);
    }

    /// <summary>A struck sound: a quick rise, then an exponential fall with this time constant.</summary>
    public static Envelope Struck(float decay, float attack = 0.003f, float release = 0.05f) => new(attack, decay, 0f, release);

    /// <summary>How long a note held for <paramref name="gate"/> seconds sounds in all.</summary>
    public float Length(float gate) => MathF.Max(gate, 0f) + release;

    /// <summary>
    /// The gain of every sample of a note held for <paramref name="gate"/> seconds;
    /// fills <paramref name="gains"/> from the note's start and zero past its end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Render(Span<float> gains, float gate, int sampleRate)
    {
        int attackSamples = Math.Max(1, (int)(attack * sampleRate));
        int gateSamples = Math.Max(0, (int)(gate * sampleRate));
        int releaseSamples = Math.Max(1, (int)(release * sampleRate));
        float fall = decay > 0f ? MathF.Exp(-1f / (decay * sampleRate)) : 0f;
        float level = 0f;
        float above = 1f - sustain;
        int i = 0;
        int held = Math.Min(gateSamples, gains.Length);
        for (; i < held; i++)
        {
            if (i < attackSamples)
            {
                float x = (i + 1) / (float)attackSamples;
                // Smoothstep: no corner at either end of the rise.
                level = x * x * (3f - 2f * x);
            }
            else
            {
                if (decay > 0f) above *= fall;
                else above = 0f;
                level = sustain + above;
            }
            gains[i] = level;
        }
        float from = level;
        int end = Math.Min(gains.Length, held + releaseSamples);
        for (int j = 0; i < end; i++, j++)
        {
            // A squared fall reaches exactly zero with no corner at the end.
            float x = 1f - (j + 1) / (float)releaseSamples;
            gains[i] = from * x * x;
        }
        gains[i..].Clear();
    }
}
