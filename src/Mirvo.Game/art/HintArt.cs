using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The hint's marks on the board, in a lilac nothing else in a level wears: an arrow on
/// the cell to step onto (drawn pointing right, turned to the step), a ring on the cell
/// where a hinted throw brings the spawn point to rest, and the colour of the hinted aim.
/// </summary>
public static class HintArt
{
    public static readonly Color lilac = new(0.83f, 0.68f, 1.00f);
    private static readonly Color edge = new(0.22f, 0.10f, 0.34f);

    private static readonly Lazy<Sprite> arrow = new(() => Paint("HintArrow", 80, 80, 80f, Arrow));
    private static readonly Lazy<Sprite> ring = new(() => Paint("HintLanding", 80, 80, 80f, Ring));

    public static Sprite ArrowSprite => arrow.Value;

    public static Sprite LandingSprite => ring.Value;

    private static Color Arrow(Vector2 p, float pixel)
    {
        const float half = 0.055f;
        float shaft = Segment(p, new Vector2(-0.28f, 0f), new Vector2(0.24f, 0f), half);
        float upper = Segment(p, new Vector2(0.04f, 0.22f), new Vector2(0.27f, 0f), half);
        float lower = Segment(p, new Vector2(0.04f, -0.22f), new Vector2(0.27f, 0f), half);
        return Inked(MathF.Min(shaft, MathF.Min(upper, lower)), pixel);
    }

    private static Color Ring(Vector2 p, float pixel)
    {
        float band = MathF.Abs(Circle(p, Vector2.Zero, 0.3f)) - 0.045f;
        float dot = Circle(p, Vector2.Zero, 0.08f);
        return Inked(MathF.Min(band, dot), pixel);
    }

    // A lilac stroke with a dark rim, so it reads on light floor and on lava alike.
    private static Color Inked(float d, float pixel)
    {
        float cover = Coverage(d - 0.025f, pixel);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(edge, lilac, Coverage(d, pixel));
        return c.WithAlpha(cover);
    }
}
