using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The six switch symbols and the switch plate. Each symbol differs from the others
/// in shape as well as colour (circle, triangle, square, diamond, star, cross), so
/// players who cannot tell the colours apart still match a switch to its walls. A
/// symbol is drawn filled with a light top, a dark outline and a small glint, the
/// same on the plate, the wall and the wall in lava.
/// </summary>
public static class SwitchArt
{
    public const int SymbolCount = 6;

    /// <summary>Sky blue, yellow, pink, green, orange and white: apart in hue and in lightness.</summary>
    public static readonly Color[] symbolColors =
    {
        new(0.32f, 0.72f, 1.00f), new(1.00f, 0.86f, 0.22f), new(0.95f, 0.42f, 0.80f),
        new(0.40f, 0.88f, 0.42f), new(1.00f, 0.54f, 0.16f), new(0.97f, 0.96f, 0.93f),
    };

    private static readonly Color ink = new(0.10f, 0.07f, 0.08f);

    /// <summary>
    /// Signed distance to symbol <paramref name="index"/> at q, in the symbol's own units:
    /// it fits in −1 … 1 (y up), negative inside.
    /// </summary>
    public static float SymbolDistance(int index, Vector2 q)
    {
        switch (index)
        {
            case 0: return q.Length() - 0.8f;
            case 1: return Polygon(q - new Vector2(0f, -0.16f), 3, 0.98f);
            case 2: return RoundBox(q, new Vector2(0.68f, 0.68f), 0.1f);
            case 3:
            {
                // A tall rhombus, so it is not mistaken for the square turned.
                var a = Vector2.Abs(q);
                const float w = 0.7f, h = 0.98f;
                return (a.X * h + a.Y * w - w * h) / MathF.Sqrt(w * w + h * h);
            }
            case 4: return Star(q - new Vector2(0f, -0.04f), 5, 1f, 0.43f);
            default:
                return MathF.Min(RoundBox(q, new Vector2(0.88f, 0.27f), 0.06f), RoundBox(q, new Vector2(0.27f, 0.88f), 0.06f));
        }
    }

    /// <summary>
    /// Paints symbol <paramref name="index"/> over <paramref name="under"/> at point p of a
    /// picture: centred on <paramref name="centre"/>, <paramref name="half"/> units from its
    /// middle to its edge, with an outline <paramref name="outline"/> symbol units wide.
    /// </summary>
    public static Color PaintSymbol(Color under, Vector2 p, float pixel, int index, Vector2 centre, float half, float outline)
    {
        var q = (p - centre) / half;
        float d = SymbolDistance(index, q) * half;
        float line = outline * half;
        float ring = Coverage(d - line, pixel);
        if (ring <= 0f) return under;
        var colour = symbolColors[index];
        // Lighter at the top, a touch deeper at the bottom, a small glint up left.
        var fill = Color.Lerp(Shade(colour, -0.22f), Shade(colour, 0.25f), Smooth(-0.9f, 0.9f, q.Y));
        fill = Color.Lerp(fill, Shade(colour, -0.3f), 0.6f * Smooth(-0.14f * half, 0f, d));
        float glint = Coverage(Ellipse(q - new Vector2(-0.28f, 0.38f), new Vector2(0.16f, 0.09f)) * half, pixel);
        fill = Color.Lerp(fill, Color.white, 0.55f * glint * Coverage(d + 0.1f * half, pixel));
        var c = Over(under, ink, ring);
        return Over(c, fill, Coverage(d, pixel));
    }

    // ---- the plate ----

    private static readonly Color socket = new(0.17f, 0.13f, 0.13f);
    private static readonly Color brass = new(0.78f, 0.60f, 0.34f);
    private static readonly Color brassDark = new(0.40f, 0.28f, 0.16f);
    private static readonly Color plateTop = new(0.36f, 0.31f, 0.31f);

    /// <summary>
    /// The floor switch, one cell wide: a brass ring set in the floor holding a stone
    /// disc. Up, the disc stands proud and throws a shadow; pressed, it sits low in the
    /// ring and the ring glows, so a pressed switch is told apart without its symbol.
    /// </summary>
    public static Sprite Plate(string name, bool pressed) => Paint(name, 64, 64, 64f, (p, pixel) =>
    {
        const float ringOuter = 0.43f, ringInner = 0.34f;
        float r = p.Length();
        var c = Color.clear;
        // Shadow on the floor round the ring.
        c = Over(c, Color.black, 0.35f * Smooth(0.06f, -0.01f, Circle(p, new Vector2(0.02f, -0.03f), ringOuter)));
        float outer = Circle(p, Vector2.Zero, ringOuter);
        if (outer < pixel)
        {
            float facing = r > 1e-4f ? Vector2.Dot(p / r, Vector2.Normalize(new Vector2(-0.6f, 0.8f))) : 0f;
            var ring = Color.Lerp(brassDark, brass, 0.55f + 0.45f * facing);
            ring = Color.Lerp(ring, Shade(brass, 0.45f), Smooth(0.02f, 0f, MathF.Abs(r - (ringOuter - 0.03f))) * MathF.Max(0f, facing));
            if (pressed) ring = Color.Lerp(ring, new Color(1f, 0.86f, 0.45f), 0.45f);
            c = Over(c, Shade(brassDark, -0.5f), Coverage(outer - pixel, pixel));
            c = Over(c, ring, Coverage(outer, pixel));
            c = Over(c, socket, Coverage(Circle(p, Vector2.Zero, ringInner), pixel));
        }
        // The disc: up, larger, lit and lifted up-left over its own shadow; pressed, smaller and low.
        float lift = pressed ? 0f : 0.025f;
        var discCentre = new Vector2(-lift, lift);
        float discR = pressed ? 0.29f : 0.32f;
        if (!pressed) c = Over(c, Color.black, 0.45f * Coverage(Circle(p, new Vector2(0.015f, -0.02f), discR), pixel));
        float disc = Circle(p, discCentre, discR);
        var top = Color.Lerp(Shade(plateTop, -0.2f), Shade(plateTop, 0.22f), Smooth(-discR, discR, p.Y - p.X * 0.6f - discCentre.Y));
        if (pressed) top = Shade(top, -0.18f);
        top = Color.Lerp(top, Shade(plateTop, -0.45f), Smooth(-0.04f, 0f, disc));
        c = Over(c, top, Coverage(disc, pixel));
        if (pressed)
        {
            // The ring's lip shades the sunken disc along its upper left.
            float shade = Smooth(0.0f, -0.05f, Circle(p, new Vector2(0.03f, -0.03f), discR)) ;
            c = Over(c, Color.black, 0.35f * (1f - shade) * Coverage(disc, pixel));
        }
        return c;
    });
}
