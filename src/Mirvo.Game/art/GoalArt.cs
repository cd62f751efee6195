using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The goal: the mouth of a green pipe rising out of the floor (the pipe the
/// character slides down when it wins), painted into the Target tile, and a soft
/// golden light over it that breathes so the goal is found at a glance.
/// </summary>
public static class GoalArt
{
    internal static readonly Color pipe = new(0.30f, 0.58f, 0.42f);
    internal static readonly Color pipeLit = new(0.62f, 0.88f, 0.62f);
    internal static readonly Color pipeDark = new(0.10f, 0.28f, 0.22f);
    internal static readonly Color hole = new(0.05f, 0.06f, 0.07f);
    private static readonly Color gold = new(1.00f, 0.84f, 0.40f);

    private const float OuterRadius = 0.40f, InnerRadius = 0.28f;

    private static readonly Lazy<Sprite> glow = new(() => Paint("GoalGlow", 96, 96, 96f, Glow));

    /// <summary>The light over the goal, one cell wide.</summary>
    public static Sprite GlowSprite => glow.Value;

    /// <summary>Paints the pipe's mouth over the middle of a tile picture <paramref name="size"/> pixels square.</summary>
    public static void PaintPipeMouth(Color[] px, int size)
    {
        var under = (Color[])px.Clone();
        PaintInto(px, size, size, size, (p, pixel) =>
        {
            int x = Math.Clamp((int)((p.X + 0.5f) * size), 0, size - 1);
            int y = Math.Clamp((int)((0.5f - p.Y) * size), 0, size - 1);
            var c = under[y * size + x];
            // A soft shadow on the floor, falling to the lower right.
            float shadow = Smooth(0.08f, -0.02f, Circle(p, new Vector2(0.03f, -0.04f), OuterRadius));
            c = Color.Lerp(c, Color.black, 0.45f * shadow);

            float d = Circle(p, Vector2.Zero, OuterRadius);
            float r = p.Length();
            // The pipe's lip: a rounded ring, its top catching the light from the upper left.
            float across = Smooth(InnerRadius, OuterRadius, r) * 2f - 1f;
            float roundness = MathF.Sqrt(MathF.Max(0f, 1f - across * across));
            float facing = r > 1e-4f ? Vector2.Dot(p / r, Vector2.Normalize(new Vector2(-0.6f, 0.8f))) : 0f;
            var lip = Ramp(0.35f + 0.4f * roundness * (0.6f + 0.4f * facing) - 0.25f * MathF.Abs(across), pipeDark, pipe, pipeLit);
            lip = Color.Lerp(lip, Color.white, 0.7f * Coverage(Ellipse(p - new Vector2(-0.2f, 0.24f), new Vector2(0.07f, 0.025f)), pixel));
            c = Color.Lerp(c, Shade(pipeDark, -0.3f), Coverage(d - pixel, pixel));
            c = Color.Lerp(c, lip, Coverage(d, pixel));

            // Down the hole: dark, its far wall in the pipe's colour, a golden light deep inside.
            float h = Circle(p, Vector2.Zero, InnerRadius);
            var inside = Color.Lerp(hole, pipeDark, 0.8f * Smooth(-0.12f, 0f, h) * Smooth(-0.1f, 0.2f, p.Y));
            inside = Color.Lerp(inside, gold, 0.55f * Smooth(0.16f, 0f, Vector2.Distance(p, new Vector2(0.02f, -0.03f))));
            c = Color.Lerp(c, inside, Coverage(h, pixel));
            return c;
        });
    }

    /// <summary>A soft golden halo with a bright ring round the pipe's lip.</summary>
    private static Color Glow(Vector2 p, float pixel)
    {
        float r = p.Length();
        float halo = Smooth(0.5f, 0.25f, r) * 0.45f;
        float ring = Smooth(0.06f, 0f, MathF.Abs(r - 0.43f)) * 0.55f;
        float a = MathF.Max(halo * Smooth(0.18f, 0.32f, r), ring);
        return gold.WithAlpha(Clamp01(a));
    }
}
