namespace Mirvo.Game.Audio;

/// <summary>
/// The sound code's own random source (SplitMix64): the same seed gives the same
/// noise and the same tune on every machine and every run.
/// </summary>
public struct SynthRandom
{
    private ulong state;

    public SynthRandom(ulong seed) => state = seed;

    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float NextFloat() => (NextULong() >> 40) * (1f / (1UL << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Bipolar() => NextFloat() * 2f - 1f;

    /// <summary>Uniform over 0 … <paramref name="count"/> − 1.</summary>
    public int Next(int count) => (int)((NextULong() >> 33) % (ulong)count);

    public bool Chance(float p) => NextFloat() < p;
}
