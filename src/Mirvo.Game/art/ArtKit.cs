using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Art;

/// <summary>
/// The brushes the level's pictures are painted with: shapes as signed distances
/// (negative inside), so every edge is smoothed over one pixel; colour mixing and
/// compositing; and value noise that repeats over a period, so neighbouring tiles
/// of one kind join without a seam. Everything here runs once, at start-up.
/// </summary>
public static class ArtKit
{
    /// <summary>
    /// Paints a picture <paramref name="width"/> × <paramref name="height"/> pixels; the
    /// brush gets each pixel's centre in units from the picture's middle (y up) and the
    /// size of one pixel in those units.
    /// </summary>
    public static Sprite Paint(string name, int width, int height, float pixelsPerUnit, Func<Vector2, float, Color> brush)
    {
        // Straight into the sprite's bytes: no picture of 16-byte colours on the way.
        var rgba = new byte[width * height * 4];
        float unit = 1f / pixelsPerUnit;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f - width * 0.5f) * unit, (height * 0.5f - y - 0.5f) * unit);
                Sprite.Write(rgba, y * width + x, brush(p, unit));
            }
        }
        return new Sprite(name, width, height, rgba) { pixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>Like <see cref="Paint"/>, into an existing picture; the brush may read what is there.</summary>
    public static void PaintInto(Color[] pixels, int width, int height, float pixelsPerUnit, Func<Vector2, float, Color> brush)
    {
        float unit = 1f / pixelsPerUnit;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f - width * 0.5f) * unit, (height * 0.5f - y - 0.5f) * unit);
                pixels[y * width + x] = brush(p, unit);
            }
        }
    }

    // ---- coverage and easing ----

    /// <summary>How much of a pixel a shape covers, from the signed distance of the pixel's centre.</summary>
    public static float Coverage(float distance, float pixel) => Clamp01(0.5f - distance / pixel);

    public static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;

    /// <summary>0 at <paramref name="edge0"/>, 1 at <paramref name="edge1"/>, eased in between (either order).</summary>
    public static float Smooth(float edge0, float edge1, float x)
    {
        float t = Clamp01((x - edge0) / (edge1 - edge0));
        return t * t * (3f - 2f * t);
    }

    // ---- shapes (signed distances, negative inside) ----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>A box of half size <paramref name="half"/> whose corners are rounded by <paramref name="radius"/>.</summary>
    public static float RoundBox(Vector2 p, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>An ellipse's distance, near enough to the true one at the edge for smoothing.</summary>
    public static float Ellipse(Vector2 p, Vector2 radii)
    {
        var q = p / radii;
        float k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var grad = q / (radii * k);
        return (k - 1f) / grad.Length();
    }

    /// <summary>A band of half width <paramref name="halfWidth"/> around the segment from a to b, round at the ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float halfWidth)
    {
        var ab = b - a;
        float t = Clamp01(Vector2.Dot(p - a, ab) / MathF.Max(1e-9f, ab.LengthSquared()));
        return Vector2.Distance(p, a + ab * t) - halfWidth;
    }

    /// <summary>A regular polygon with <paramref name="sides"/> corners, one pointing up, reaching <paramref name="radius"/> at its corners.</summary>
    public static float Polygon(Vector2 p, int sides, float radius)
    {
        float sector = MathF.PI * 2f / sides;
        float inner = radius * MathF.Cos(sector / 2f);
        // Turned so a corner, not a side, points up.
        float a = MathF.Atan2(p.X, p.Y);
        float local = a - sector * MathF.Round(a / sector);
        float r = p.Length();
        // Distance to the side facing this point, measured along the side's normal.
        return r * MathF.Cos(MathF.Abs(local) - sector / 2f) - inner;
    }

    /// <summary>A star of <paramref name="points"/> points from <paramref name="outer"/> to <paramref name="inner"/>, one pointing up.</summary>
    public static float Star(Vector2 p, int points, float outer, float inner)
    {
        float sector = MathF.PI * 2f / points;
        float a = MathF.Atan2(p.X, p.Y);
        float local = MathF.Abs(a - sector * MathF.Round(a / sector));
        var q = p.Length() * new Vector2(MathF.Sin(local), MathF.Cos(local));
        // The edge from the tip (0, outer) to the notch at half a sector.
        var tip = new Vector2(0f, outer);
        var notch = inner * new Vector2(MathF.Sin(sector / 2f), MathF.Cos(sector / 2f));
        var e = notch - tip;
        float t = Clamp01(Vector2.Dot(q - tip, e) / e.LengthSquared());
        float d = Vector2.Distance(q, tip + e * t);
        // Inside when the point is on the centre's side of the edge.
        float side = e.X * (q.Y - tip.Y) - e.Y * (q.X - tip.X);
        return side < 0f ? -d : d;
    }

    // ---- colour ----

    /// <summary>Lighter toward white for a positive amount, darker toward black for a negative one.</summary>
    public static Color Shade(Color c, float amount) =>
        amount >= 0f ? Color.Lerp(c, Color.white.WithAlpha(c.a), amount) : Color.Lerp(c, Color.black.WithAlpha(c.a), -amount);

    /// <summary>Paints <paramref name="over"/> on <paramref name="under"/> with the given coverage, straight alpha.</summary>
    public static Color Over(Color under, Color over, float amount)
    {
        float a = Clamp01(amount) * over.a;
        float outA = a + under.a * (1f - a);
        if (outA <= 0f) return Color.clear;
        float ua = under.a * (1f - a);
        return new Color(
            (over.r * a + under.r * ua) / outA,
            (over.g * a + under.g * ua) / outA,
            (over.b * a + under.b * ua) / outA,
            outA);
    }

    /// <summary>A colour from a gradient of stops at even spacing, t from 0 to 1.</summary>
    public static Color Ramp(float t, params Color[] stops)
    {
        t = Clamp01(t) * (stops.Length - 1);
        int i = Math.Min((int)t, stops.Length - 2);
        return Color.Lerp(stops[i], stops[i + 1], t - i);
    }

    // ---- noise ----

    /// <summary>
    /// Smooth value noise in [0, 1], the same on every machine, repeating every
    /// <paramref name="period"/> lattice steps in x and y.
    /// </summary>
    public static float Noise(float x, float y, int period, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float sx = Fade(x - x0), sy = Fade(y - y0);
        float a = Lattice(x0, y0, 0, period, 1, seed), b = Lattice(x0 + 1, y0, 0, period, 1, seed);
        float c = Lattice(x0, y0 + 1, 0, period, 1, seed), d = Lattice(x0 + 1, y0 + 1, 0, period, 1, seed);
        return Bilinear(a, b, c, d, sx, sy);
    }

    /// <summary>Value noise in [0, 1] that also changes along t, repeating every <paramref name="timePeriod"/> steps of it.</summary>
    public static float Noise(float x, float y, float t, int period, int timePeriod, int seed)
    {
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y), t0 = (int)MathF.Floor(t);
        float sx = Fade(x - x0), sy = Fade(y - y0), st = Fade(t - t0);
        float near = Bilinear(
            Lattice(x0, y0, t0, period, timePeriod, seed), Lattice(x0 + 1, y0, t0, period, timePeriod, seed),
            Lattice(x0, y0 + 1, t0, period, timePeriod, seed), Lattice(x0 + 1, y0 + 1, t0, period, timePeriod, seed), sx, sy);
        float far = Bilinear(
            Lattice(x0, y0, t0 + 1, period, timePeriod, seed), Lattice(x0 + 1, y0, t0 + 1, period, timePeriod, seed),
            Lattice(x0, y0 + 1, t0 + 1, period, timePeriod, seed), Lattice(x0 + 1, y0 + 1, t0 + 1, period, timePeriod, seed), sx, sy);
        return near + (far - near) * st;
    }

    /// <summary>Layers of <see cref="Noise(float, float, int, int)"/>, each twice as fine and half as strong, still repeating.</summary>
    public static float Fractal(float x, float y, int period, int octaves, int seed)
    {
        float sum = 0f, weight = 0f, amp = 1f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * Noise(x, y, period, seed + o * 101);
            weight += amp;
            amp *= 0.5f;
            x *= 2f;
            y *= 2f;
            period *= 2;
        }
        return sum / weight;
    }

    /// <summary>A hash in [0, 1) of a whole number and a seed, for placing details.</summary>
    public static float Hash(int n, int seed) => Lattice(n, seed, 0, 0, 1, 7919) * 0.99998f;

    /// <summary>A name's hash that does not change between runs (string.GetHashCode does).</summary>
    public static int StableHash(string s)
    {
        int h = 17;
        foreach (char ch in s) h = h * 31 + ch;
        return h;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Bilinear(float a, float b, float c, float d, float sx, float sy) =>
        a + (b - a) * sx + (c - a) * sy + (a - b - c + d) * sx * sy;

    private static float Lattice(int x, int y, int t, int period, int timePeriod, int seed)
    {
        if (period > 0)
        {
            x = Mod(x, period);
            y = Mod(y, period);
        }
        t = Mod(t, Math.Max(1, timePeriod));
        uint h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)t * 2246822519u + (uint)seed * 1442695041u;
        h = (h ^ (h >> 13)) * 1274126177u;
        return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
    }

    private static int Mod(int v, int m) => ((v % m) + m) % m;
}
