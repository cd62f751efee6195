using Mirvo.Engine;

namespace Mirvo.Game.Audio;

/// <summary>
/// What keeps the sounds heard every turn from being the identical sample each time: a
/// pitch within a semitone either way and a gain within 1.5 dB, drawn afresh for every
/// play from a source of its own, so the same seed gives the same plays and nothing else
/// in the game draws a number more or less because of a sound.
/// </summary>
public sealed class SoundVariation
{
    public const float Semitones = 1f;
    public const float Decibels = 1.5f;

    public readonly int seed;
    private readonly RandomSource random;

    public SoundVariation(int seed)
    {
        this.seed = seed;
        random = new RandomSource(seed);
    }

    /// <summary>The next play's gain (a factor on its volume) and pitch (a factor on its speed).</summary>
    public (float gain, float pitch) Next()
    {
        float semitones = random.Range(-Semitones, Semitones);
        float decibels = random.Range(-Decibels, Decibels);
        return (MathF.Pow(10f, decibels / 20f), MathF.Pow(2f, semitones / 12f));
    }
}
