namespace Mirvo.Engine;

/// <summary>
/// The one source of random draws. Tests reseed it so a level plays the same way every run.
/// </summary>
public sealed class RandomSource
{
    private Random random;

    public RandomSource(int seed) => random = new Random(seed);

    public RandomSource() => random = new Random();

    public void Reseed(int seed) => random = new Random(seed);

    /// <summary>Uniform over [a, b], both ends included.</summary>
    public float Range(float a, float b)
    {
        if (a == b) return a;
        // NextDouble never returns 1; scale by the next float above 1 so b can be drawn.
        double t = random.NextDouble() * (1.0 + 1e-7);
        if (t > 1.0) t = 1.0;
        return (float)(a + (b - a) * t);
    }

    /// <summary>Uniform over m … k − 1; gives m when the range is empty.</summary>
    public int Range(int m, int k) => k <= m ? m : random.Next(m, k);

    public double NextDouble() => random.NextDouble();
}
