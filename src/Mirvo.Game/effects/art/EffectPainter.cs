using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// The effects' picture painting: a brush called for every pixel's centre (units,
/// centred on the picture, y up), anti-aliased edges from signed distances, and a
/// smooth value noise that is the same on every run.
/// </summary>
internal static class EffectPainter
{
    public static Sprite Paint(string name, float width, float height, float pixelsPerUnit, Func<Vector2, float, Color> brush)
    {
        int w = Math.Max(1, (int)MathF.Ceiling(width * pixelsPerUnit)), h = Math.Max(1, (int)MathF.Ceiling(height * pixelsPerUnit));
        var pixels = new Color[w * h];
        float px = 1f / pixelsPerUnit;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2((x + 0.5f - w * 0.5f) * px, (h * 0.5f - y - 0.5f) * px);
                pixels[y * w + x] = brush(p, px);
            }
        }
        return new Sprite(name, w, h, pixels) { pixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>How much of a pixel a shape covers, from the signed distance of its centre.</summary>
    public static float Coverage(float distance, float pixel) => Clamp01(0.5f - distance / pixel);

    public static float Smooth(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>Smooth noise from 0 to 1, about one bump per unit of its argument; two octaves.</summary>
    public static float Noise(Vector2 p, int seed)
    {
        float a = Value(p.X, p.Y, seed);
        float b = Value(p.X * 2.1f + 7.3f, p.Y * 2.1f - 3.1f, seed + 17);
        return (a * 2f + b) / 3f;
    }

    private static float Value(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = Smooth(x - x0), fy = Smooth(y - y0);
        float top = Lerp(Lattice(x0, y0, seed), Lattice(x0 + 1, y0, seed), fx);
        float bottom = Lerp(Lattice(x0, y0 + 1, seed), Lattice(x0 + 1, y0 + 1, seed), fx);
        return Lerp(top, bottom, fy);
    }

    private static float Lattice(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177u;
            return ((h ^ (h >> 16)) & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
