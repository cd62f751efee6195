using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Art;

/// <summary>
/// The slime's pictures, painted by code: a soft glossy green body (lighter on
/// top, a darker rim, a highlight), the eye white, the pupil with its glint,
/// eyelids in the body's colour and the mouth. Shapes are drawn from distances to
/// their outline, so every edge is anti-aliased. Sizes are in world units, where
/// one cell is one unit.
/// </summary>
public static class SlimeArt
{
    public const float PixelsPerUnit = 160f;

    /// <summary>Half the body's width and its top and bottom reach from the centre.</summary>
    public const float BodyHalfWidth = 0.45f, BodyTop = 0.42f, BodyBottom = -0.40f;
    public const float EyeHalfWidth = 0.15f, EyeHalfHeight = 0.165f;
    public const float PupilRadius = 0.075f;
    /// <summary>The eyelids reach this far beyond the eye's middle, so that closed they cover it whole.</summary>
    public const float EyelidReach = 0.24f;

    public static readonly Color bodyColor = new(0.36f, 0.80f, 0.36f);
    private static readonly Color bodyTopColor = new(0.58f, 0.94f, 0.50f);
    private static readonly Color bodyBottomColor = new(0.17f, 0.55f, 0.26f);
    private static readonly Color rimColor = new(0.10f, 0.38f, 0.18f);
    private static readonly Color eyeWhite = new(0.98f, 0.99f, 0.97f);
    private static readonly Color eyeShade = new(0.78f, 0.85f, 0.84f);
    private static readonly Color pupilColor = new(0.10f, 0.12f, 0.20f);
    private static readonly Color pupilRing = new(0.22f, 0.30f, 0.42f);
    private static readonly Color lidLine = new(0.12f, 0.40f, 0.19f);
    private static readonly Color mouthInside = new(0.30f, 0.07f, 0.12f);
    private static readonly Color tongue = new(0.92f, 0.42f, 0.48f);
    private static readonly Color lipColor = new(0.12f, 0.32f, 0.15f);

    // ---- the body ----

    /// <summary>The body, 1.0 × 1.0 units, centred; a rounded dome, a little flatter below.</summary>
    /// <summary>Painted once and shared: the pictures never change.</summary>
    public static Sprite Body() => bodyPicture.Value;

    private static readonly Lazy<Sprite> bodyPicture = new(PaintBody);

    private static Sprite PaintBody() => Paint("slime-body", 1f, 1f, (p, px) =>
    {
        float d = BodyDistance(p);
        float cover = Coverage(d, px);
        if (cover <= 0f) return Color.clear;
        // Top lit, bottom in shade, a glow in the middle where the light passes through.
        float h = Smooth((p.Y - BodyBottom) / (BodyTop - BodyBottom));
        var c = Color.Lerp(bodyBottomColor, bodyTopColor, h);
        float glow = MathF.Max(0f, 1f - Vector2.Distance(p, new Vector2(0.02f, -0.02f)) / 0.34f);
        c = Color.Lerp(c, bodyTopColor, 0.35f * glow * glow);
        // The rim darkens over its last few hundredths.
        float rim = 1f - Smooth(-d / 0.045f);
        c = Color.Lerp(c, rimColor, 0.85f * rim);
        // A soft highlight up and to the left, and a small sharp one beside it.
        c = Color.Lerp(c, Color.white, 0.55f * Blob(p, new Vector2(-0.17f, 0.22f), new Vector2(0.12f, 0.075f), px, soft: 0.05f));
        c = Color.Lerp(c, Color.white, 0.85f * Blob(p, new Vector2(-0.27f, 0.12f), new Vector2(0.028f, 0.028f), px, soft: 0.006f));
        // A faint bounce of light along the bottom edge.
        c = Color.Lerp(c, bodyTopColor, 0.25f * Blob(p, new Vector2(0.10f, -0.31f), new Vector2(0.18f, 0.04f), px, soft: 0.04f));
        return c.WithAlpha(cover);
    });

    /// <summary>
    /// Signed distance (about, in units) to the body's outline: a superellipse whose top
    /// and bottom reach differ, so the slime sits on its flatter underside.
    /// </summary>
    public static float BodyDistance(Vector2 p)
    {
        float b = p.Y >= 0f ? BodyTop : -BodyBottom;
        // Narrower toward the top: a dome on a broad base.
        float a = BodyHalfWidth - 0.05f * MathF.Min(1f, MathF.Max(0f, p.Y / BodyTop));
        const float n = 2.4f;
        float r = MathF.Pow(MathF.Pow(MathF.Abs(p.X) / a, n) + MathF.Pow(MathF.Abs(p.Y) / b, n), 1f / n);
        return (r - 1f) * MathF.Min(a, b);
    }

    // ---- the eye ----

    /// <summary>Painted once and shared: the pictures never change.</summary>
    public static Sprite EyeWhite() => eyeWhitePicture.Value;

    private static readonly Lazy<Sprite> eyeWhitePicture = new(PaintEyeWhite);

    private static Sprite PaintEyeWhite() => Paint("slime-eye", 2f * EyeHalfWidth + 0.04f, 2f * EyeHalfHeight + 0.04f, (p, px) =>
    {
        float d = EllipseDistance(p, new Vector2(EyeHalfWidth, EyeHalfHeight));
        float cover = Coverage(d, px);
        if (cover <= 0f) return Color.clear;
        // Shaded toward the bottom and the edge, like a ball lit from above.
        float shade = Smooth((-p.Y / EyeHalfHeight + 0.2f) * 0.8f) * 0.6f + (1f - Smooth(-d / 0.03f)) * 0.5f;
        var c = Color.Lerp(eyeWhite, eyeShade, MathF.Min(1f, shade));
        c = Color.Lerp(c, rimColor, 0.8f * (1f - Smooth(-d / 0.012f)));
        return c.WithAlpha(cover);
    });

    /// <summary>Painted once and shared: the pictures never change.</summary>
    public static Sprite Pupil() => pupilPicture.Value;

    private static readonly Lazy<Sprite> pupilPicture = new(PaintPupil);

    private static Sprite PaintPupil() => Paint("slime-pupil", 2f * PupilRadius + 0.02f, 2f * PupilRadius + 0.02f, (p, px) =>
    {
        float d = p.Length() - PupilRadius;
        float cover = Coverage(d, px);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(pupilColor, pupilRing, Smooth((p.Length() - PupilRadius * 0.45f) / (PupilRadius * 0.5f)) * 0.7f);
        c = Color.Lerp(c, Color.white, Blob(p, new Vector2(0.026f, 0.03f), new Vector2(0.022f, 0.022f), px, soft: 0.004f));
        c = Color.Lerp(c, Color.white, 0.6f * Blob(p, new Vector2(-0.03f, -0.03f), new Vector2(0.01f, 0.01f), px, soft: 0.003f));
        return c.WithAlpha(cover);
    });

    /// <summary>
    /// An eyelid: the body's colour over the half of its picture away from the eye, so that
    /// with the lid's object at the eye's middle the lid covers its half of the eye. The
    /// closing edge curves a little and carries a thin line.
    /// </summary>
    public static Sprite Eyelid(bool upper) => upper ? upperLid.Value : lowerLid.Value;

    private static readonly Lazy<Sprite> upperLid = new(() => PaintEyelid(true)), lowerLid = new(() => PaintEyelid(false));

    private static Sprite PaintEyelid(bool upper) => Paint(upper ? "slime-eyelid-upper" : "slime-eyelid-lower",
        2f * EyeHalfWidth + 0.06f, 2f * EyelidReach, (p, px) =>
        {
            float y = upper ? p.Y : -p.Y;
            // The edge bows toward the eye's middle at its centre.
            float edge = -0.018f * (1f - MathF.Min(1f, (p.X * p.X) / (EyeHalfWidth * EyeHalfWidth)));
            float d = edge - y;
            float cover = Coverage(d, px);
            if (cover <= 0f) return Color.clear;
            float h = Smooth((y + 0.05f) / EyelidReach);
            var c = Color.Lerp(bodyColor, bodyTopColor, upper ? 0.35f * h : 0f);
            c = Color.Lerp(c, lidLine, 1f - Smooth(-d / 0.016f));
            return c.WithAlpha(cover);
        });

    // ---- the mouth ----

    /// <summary>Size of the mouth's picture; the outline bones sit on its shape at rest.</summary>
    public static readonly Vector2 mouthSize = new(0.30f, 0.14f);

    /// <summary>
    /// The mouth as it is at rest with the outline bones at top (0, 0.01), bottom (0, -0.03)
    /// and corners (±0.1, 0.02): a small open smile, the tongue in its lower half.
    /// </summary>
    /// <summary>Painted once and shared: the pictures never change.</summary>
    public static Sprite Mouth() => mouthPicture.Value;

    private static readonly Lazy<Sprite> mouthPicture = new(PaintMouth);

    private static Sprite PaintMouth() => Paint("slime-mouth", mouthSize.X, mouthSize.Y, (p, px) =>
    {
        float d = MouthDistance(p);
        float cover = Coverage(d, px);
        if (cover <= 0f) return Color.clear;
        var c = mouthInside;
        c = Color.Lerp(c, tongue, Blob(p, new Vector2(0.012f, -0.034f), new Vector2(0.05f, 0.022f), px, soft: 0.01f));
        c = Color.Lerp(c, lipColor, 1f - Smooth(-d / 0.009f));
        return c.WithAlpha(cover);
    });

    /// <summary>Distance to the smile's outline: a flat-topped crescent between the corners.</summary>
    public static float MouthDistance(Vector2 p)
    {
        const float halfWidth = 0.1f, cornerY = 0.02f, topY = 0.01f, bottomY = -0.035f;
        float u = MathF.Min(1f, MathF.Abs(p.X) / halfWidth);
        float s = MathF.Sqrt(MathF.Max(0f, 1f - u * u));
        float top = cornerY + (topY - cornerY) * s;
        float bottom = cornerY + (bottomY - cornerY) * s;
        float mid = 0.5f * (top + bottom), half = 0.5f * (top - bottom);
        float dy = MathF.Abs(p.Y - mid) - half;
        float dx = MathF.Abs(p.X) - halfWidth;
        return MathF.Max(dy, dx * 0.6f);
    }

    // ---- painting ----

    /// <summary>Paints a picture of the given world size; the brush gets each pixel's centre, centred on the picture, and the size of a pixel.</summary>
    private static Sprite Paint(string name, float width, float height, Func<Vector2, float, Color> brush)
    {
        int w = (int)MathF.Ceiling(width * PixelsPerUnit), h = (int)MathF.Ceiling(height * PixelsPerUnit);
        var pixels = new Color[w * h];
        float px = 1f / PixelsPerUnit;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2((x + 0.5f - w * 0.5f) * px, (h * 0.5f - y - 0.5f) * px);
                pixels[y * w + x] = brush(p, px);
            }
        }
        return new Sprite(name, w, h, pixels) { pixelsPerUnit = PixelsPerUnit };
    }

    /// <summary>How much of a pixel a shape covers, from the signed distance of its centre.</summary>
    private static float Coverage(float distance, float pixel) => Clamp01(0.5f - distance / pixel);

    private static float EllipseDistance(Vector2 p, Vector2 radii)
    {
        float k = MathF.Sqrt(p.X * p.X / (radii.X * radii.X) + p.Y * p.Y / (radii.Y * radii.Y));
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>A soft-edged ellipse: 1 inside, fading to 0 over <paramref name="soft"/> units.</summary>
    private static float Blob(Vector2 p, Vector2 centre, Vector2 radii, float pixel, float soft)
    {
        float d = EllipseDistance(p - centre, radii);
        return Clamp01(0.5f - d / MathF.Max(pixel, soft));
    }

    private static float Smooth(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
