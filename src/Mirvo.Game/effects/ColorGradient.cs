using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// Colours along 0 … 1: straight blends between keys, the end keys' colours held
/// beyond them. Evaluating allocates nothing.
/// </summary>
public sealed class ColorGradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    /// <summary>Keys in any order; they are sorted by time.</summary>
    public ColorGradient(params (float time, Color color)[] keys)
    {
        var sorted = keys.OrderBy(k => k.time).ToArray();
        times = sorted.Select(k => k.time).ToArray();
        colors = sorted.Select(k => k.color).ToArray();
    }

    /// <summary>The colours spread evenly from 0 to 1.</summary>
    public static ColorGradient Even(params Color[] colors) =>
        new(colors.Select((c, i) => (colors.Length == 1 ? 0f : i / (float)(colors.Length - 1), c)).ToArray());

    public int keyCount => times.Length;

    /// <summary>The colour at <paramref name="t"/>; white for a gradient without keys.</summary>
    public Color Evaluate(float t)
    {
        int n = times.Length;
        if (n == 0) return Color.white;
        if (!(t > times[0])) return colors[0];
        if (t >= times[n - 1]) return colors[n - 1];
        int hi = 1;
        while (times[hi] < t) hi++;
        float span = times[hi] - times[hi - 1];
        return span <= 0f ? colors[hi] : Color.Lerp(colors[hi - 1], colors[hi], (t - times[hi - 1]) / span);
    }
}
