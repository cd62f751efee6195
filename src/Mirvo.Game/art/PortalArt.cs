using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The portal: a violet vortex in a soft glow, and over it two broken rings, the
/// outer one in three arcs and the inner one in four, so their turning against each
/// other shows. The rings are shaded the same all the way round, as they turn.
/// </summary>
public static class PortalArt
{
    public const float PixelsPerUnit = 128f;

    private static readonly Color deep = new(0.14f, 0.05f, 0.24f);
    private static readonly Color violet = new(0.52f, 0.28f, 0.90f);
    private static readonly Color lilac = new(0.82f, 0.68f, 1.00f);
    private static readonly Color pink = new(0.98f, 0.52f, 0.86f);
    private static readonly Color outline = new(0.16f, 0.06f, 0.26f);

    private static readonly Lazy<Sprite> outer = new(() => Ring("PortalOuterRing", 0.42f, 0.055f, 3, 0.72f, violet, lilac));
    private static readonly Lazy<Sprite> inner = new(() => Ring("PortalInnerRing", 0.27f, 0.045f, 4, 0.6f, pink, new Color(1f, 0.85f, 0.96f)));
    private static readonly Lazy<Sprite> core = new(() => Paint("PortalCore", 128, 128, PixelsPerUnit, Core));

    /// <summary>The outer ring, a little under a cell wide.</summary>
    public static Sprite OuterRingSprite => outer.Value;
    public static Sprite InnerRingSprite => inner.Value;
    /// <summary>The vortex and its glow, one cell wide, under the rings.</summary>
    public static Sprite CoreSprite => core.Value;

    /// <summary>
    /// A ring of <paramref name="arcs"/> arcs round the middle, each covering
    /// <paramref name="fill"/> of its share of the circle, with rounded ends.
    /// </summary>
    private static Sprite Ring(string name, float radius, float halfWidth, int arcs, float fill, Color body, Color light)
    {
        int size = (int)MathF.Ceiling(2f * (radius + halfWidth + 0.03f) * PixelsPerUnit);
        return Paint(name, size, size, PixelsPerUnit, (p, pixel) =>
        {
            float d = ArcsDistance(p, radius, halfWidth, arcs, fill);
            float cover = Coverage(d - 0.012f, pixel);
            if (cover <= 0f) return Color.clear;
            // Round across its width: bright along the middle, deeper at both edges.
            float across = Clamp01(MathF.Abs(p.Length() - radius) / halfWidth);
            var c = Color.Lerp(light, body, Smooth(0f, 1f, across));
            c = Color.Lerp(c, Color.white, 0.6f * Smooth(0.35f, 0f, across) * Coverage(d + halfWidth * 0.5f, pixel));
            // A thin dark line round it keeps it clear on any floor.
            c = Color.Lerp(outline, c, Coverage(d, pixel));
            return c.WithAlpha(cover);
        });
    }

    private static float ArcsDistance(Vector2 p, float radius, float halfWidth, int arcs, float fill)
    {
        float share = MathF.PI * 2f / arcs;
        float half = share * fill * 0.5f;
        float a = MathF.Atan2(p.Y, p.X);
        float local = a - share * MathF.Round(a / share);
        if (MathF.Abs(local) <= half) return MathF.Abs(p.Length() - radius) - halfWidth;
        // Past an arc's end: the distance to its rounded cap.
        float end = a - local + MathF.Sign(local) * half;
        var cap = radius * new Vector2(MathF.Cos(end), MathF.Sin(end));
        return Vector2.Distance(p, cap) - halfWidth;
    }

    /// <summary>The vortex: dark in the middle, spiral arms of light winding in, a violet glow round it.</summary>
    private static Color Core(Vector2 p, float pixel)
    {
        float r = p.Length();
        float glow = Smooth(0.5f, 0.2f, r);
        var c = violet.WithAlpha(0.55f * glow);
        float disc = Circle(p, Vector2.Zero, 0.33f);
        if (disc < pixel)
        {
            float a = MathF.Atan2(p.Y, p.X);
            // Three arms that wind tighter toward the middle.
            float arms = 0.5f + 0.5f * MathF.Sin(3f * a + 16f * r);
            var swirl = Color.Lerp(deep, violet, Smooth(0.05f, 0.33f, r) * (0.35f + 0.65f * arms));
            swirl = Color.Lerp(swirl, lilac, 0.45f * arms * Smooth(0.3f, 0.12f, r) * Smooth(0.02f, 0.1f, r));
            swirl = Color.Lerp(swirl, Color.Lerp(deep, Color.black, 0.5f), Smooth(0.09f, 0f, r));
            c = Over(c, swirl, Coverage(disc, pixel));
        }
        return c;
    }
}
