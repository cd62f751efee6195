using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Art;

/// <summary>
/// The enemy's pictures, drawn by code: a round, glossy, rose-red blob with two
/// little horns, one big scowling eye and its pupil, a jagged grin in three parts
/// (so the middle can squeeze up on its own) and the dark open mouth the grin's
/// mask reveals. Shapes are distance fields, so every edge is smoothed over a
/// pixel. Each picture is made once and shared by every enemy.
/// Layout, in body units (the rig's root bone's space, the body's centre at 0):
/// <see cref="EyeCentre"/>, <see cref="MouthCentre"/>, <see cref="OpenMouthCentre"/>.
/// </summary>
public static class EnemyArt
{
    /// <summary>Pixels per body unit of the body, eye, pupil and open mouth.</summary>
    public const float PixelsPerUnit = 200f;

    /// <summary>
    /// The grin's parts hang under a mouth bone scaled to this, so the middle part's
    /// squeeze during the wall animation stays on the face.
    /// </summary>
    public const float MouthScale = 0.5f;

    public static readonly Vector2 EyeCentre = new(0f, 0.12f);
    public const float EyeRadius = 0.17f;
    /// <summary>Where the pupil rests inside the eye, a little low so a glance up stays under the lid.</summary>
    public static readonly Vector2 PupilRest = new(0f, -0.015f);
    public const float PupilRadius = 0.065f;
    public static readonly Vector2 MouthCentre = new(0f, -0.15f);
    public static readonly Vector2 OpenMouthCentre = new(0f, -0.245f);
    public static readonly Vector2 OpenMouthSize = new(0.34f, 0.2f);

    /// <summary>Where each grin part sits, relative to the mouth, in body units: left, middle, right.</summary>
    public static readonly Vector2[] GrinPartOffsets = { new(-0.11f, Grin(-0.11f)), new(0f, Grin(0f)), new(0.11f, Grin(0.11f)) };

    private const float GrinHalfWidth = 0.17f;
    private const float GrinSplit = 0.055f;

    private static readonly Color outline = new(0.30f, 0.04f, 0.12f);
    private static readonly Color shadow = new(0.46f, 0.05f, 0.17f);
    private static readonly Color rose = new(0.84f, 0.17f, 0.31f);
    private static readonly Color lit = new(0.98f, 0.42f, 0.48f);
    private static readonly Color tooth = new(1.00f, 0.97f, 0.90f);
    private static readonly Color toothShade = new(0.86f, 0.80f, 0.78f);
    private static readonly Color gullet = new(0.14f, 0.02f, 0.06f);
    private static readonly Color gulletRim = new(0.42f, 0.06f, 0.16f);
    private static readonly Color tongue = new(0.80f, 0.33f, 0.43f);

    private static readonly Vector3 light = Vector3.Normalize(new Vector3(-0.45f, 0.6f, 0.75f));
    private static readonly Vector3 halfway = Vector3.Normalize(light + Vector3.UnitZ);

    private static readonly Lazy<Sprite> body = new(() => Paint("EnemyBody", 192, 192, PixelsPerUnit, Body));
    private static readonly Lazy<Sprite> eye = new(() => Paint("EnemyEye", 96, 96, PixelsPerUnit, Eye));
    private static readonly Lazy<Sprite> pupil = new(() => Paint("EnemyPupil", 40, 40, PixelsPerUnit, Pupil));
    private static readonly Lazy<Sprite> openMouth = new(() => Paint("EnemyOpenMouth", 80, 48, PixelsPerUnit, OpenMouth));
    private static readonly Lazy<Sprite> mouthMask = new(() => Paint("EnemyMouthMask", 80, 48, PixelsPerUnit, MouthMask));
    private static readonly Lazy<Sprite> floorShadow = new(() => Paint("EnemyShadow", 192, 64, PixelsPerUnit, FloorShadow));
    private static readonly Lazy<Sprite>[] grin =
    {
        new(() => GrinPart(0)), new(() => GrinPart(1)), new(() => GrinPart(2)),
    };

    public static Sprite BodySprite => body.Value;
    public static Sprite EyeSprite => eye.Value;
    public static Sprite PupilSprite => pupil.Value;
    public static Sprite OpenMouthSprite => openMouth.Value;
    /// <summary>The open mouth's shape, a little larger than the mouth, for its sprite mask.</summary>
    public static Sprite MouthMaskSprite => mouthMask.Value;

    /// <summary>A soft dark oval that sits the body on the floor.</summary>
    public static Sprite ShadowSprite => floorShadow.Value;

    /// <summary>Where the shadow lies, under the body's lowest point.</summary>
    public static readonly Vector2 ShadowCentre = new(0.02f, -0.35f);

    /// <summary>A part of the grin: 0 left, 1 middle, 2 right; sized for the mouth bone's scale.</summary>
    public static Sprite GrinSprite(int part) => grin[part].Value;

    // ---- the body ----

    /// <summary>The silhouette: a squat ball, a touch flatter below, with two horn nubs.</summary>
    public static float BodyDistance(Vector2 p)
    {
        float ry = p.Y >= 0f ? 0.40f : 0.37f;
        float ball = Ellipse(p, new Vector2(0.42f, ry));
        float horns = MathF.Min(
            RoundCone(p, new Vector2(-0.12f, 0.31f), new Vector2(-0.19f, 0.45f), 0.07f, 0.024f),
            RoundCone(p, new Vector2(0.12f, 0.31f), new Vector2(0.19f, 0.45f), 0.07f, 0.024f));
        return SmoothMin(ball, horns, 0.05f);
    }

    private static Color Body(Vector2 p)
    {
        float d = BodyDistance(p);
        float cover = Coverage(d);
        if (cover <= 0f) return Color.clear;

        // A ball lit from the top left: the normal of the ellipsoid the silhouette outlines.
        var q = new Vector2(p.X / 0.42f, p.Y / (p.Y >= 0f ? 0.40f : 0.37f));
        float z = MathF.Sqrt(MathF.Max(0.04f, 1f - q.LengthSquared()));
        var n = Vector3.Normalize(new Vector3(q.X, q.Y, z));
        float diffuse = Math.Clamp(Vector3.Dot(n, light), 0f, 1f);
        var c = diffuse < 0.5f ? Color.Lerp(shadow, rose, diffuse * 2f) : Color.Lerp(rose, lit, (diffuse - 0.5f) * 2f);

        // Warm light bounced up from the floor along the lower edge.
        float bounce = Smooth(-0.05f, -0.36f, p.Y) * Smooth(0.06f, 0f, -d);
        c = Color.Lerp(c, new Color(1f, 0.55f, 0.55f), 0.35f * bounce);

        // Gloss: a soft sheen and a sharp window highlight.
        float sheen = MathF.Pow(MathF.Max(0f, Vector3.Dot(n, halfway)), 28f);
        c = Color.Lerp(c, Color.white, 0.75f * sheen);
        float window = Coverage(Ellipse(Rotate(p - new Vector2(-0.18f, 0.2f), 35f), new Vector2(0.075f, 0.04f)));
        c = Color.Lerp(c, Color.white, 0.85f * window);
        float dot = Coverage(Vector2.Distance(p, new Vector2(-0.09f, 0.27f)) - 0.018f);
        c = Color.Lerp(c, Color.white, 0.9f * dot);

        // A soft dark rim that firms up into the outline.
        c = Color.Lerp(c, shadow, 0.5f * Smooth(0.05f, 0f, -d));
        c = Color.Lerp(c, outline, Coverage(-(d + 0.013f)));
        return c.WithAlpha(cover);
    }

    // ---- the eye ----

    /// <summary>The lid's edge: lower in the middle, a scowl.</summary>
    private static float LidLine(float x) => EyeRadius * (0.4f + 0.6f * MathF.Abs(x) / EyeRadius);

    private static Color Eye(Vector2 p)
    {
        float d = p.Length() - EyeRadius;
        float ring = 0.012f;
        float cover = Coverage(d - ring);
        if (cover <= 0f) return Color.clear;

        float lidEdge = p.Y - LidLine(p.X);
        // The white: pale in the middle, shaded rosy toward the rim and under the lid.
        float r = p.Length() / EyeRadius;
        var c = Color.Lerp(Color.white, new Color(0.90f, 0.80f, 0.84f), Smooth(0.45f, 1f, r));
        c = Color.Lerp(c, new Color(0.78f, 0.62f, 0.70f), 0.8f * Smooth(-0.05f, 0f, lidEdge));
        float shine = Coverage(Vector2.Distance(p, new Vector2(0.08f, -0.07f)) - 0.02f);
        c = Color.Lerp(c, Color.white, shine);

        // The heavy lid, in the body's colour with its own gloss.
        var lid = Color.Lerp(shadow, rose, Math.Clamp(0.5f + p.Y / EyeRadius * 0.4f - p.X / EyeRadius * 0.2f, 0f, 1f));
        lid = Color.Lerp(lid, lit, 0.5f * Coverage(Ellipse(p - new Vector2(-0.06f, 0.13f), new Vector2(0.05f, 0.018f))));
        c = Color.Lerp(c, lid, Coverage(-lidEdge));
        // Dark lines round the eye and along the lid.
        c = Color.Lerp(c, outline, Coverage(MathF.Abs(lidEdge) - 0.008f) * Coverage(d));
        c = Color.Lerp(c, outline, Coverage(-d));
        return c.WithAlpha(cover);
    }

    private static Color Pupil(Vector2 p)
    {
        float d = p.Length() - PupilRadius;
        float cover = Coverage(d);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(new Color(0.09f, 0.02f, 0.06f), new Color(0.32f, 0.05f, 0.14f), Smooth(0.5f, 1f, p.Length() / PupilRadius));
        c = Color.Lerp(c, Color.white, Coverage(Vector2.Distance(p, new Vector2(-0.022f, 0.022f)) - 0.018f));
        c = Color.Lerp(c, Color.white, 0.8f * Coverage(Vector2.Distance(p, new Vector2(0.021f, -0.02f)) - 0.007f));
        return c.WithAlpha(cover);
    }

    // ---- the mouth ----

    /// <summary>The grin's middle line, relative to the mouth bone, in body units.</summary>
    private static float Grin(float x) => -0.012f + 1.4f * x * x;

    /// <summary>The grin's height at x: a lens, widest in the middle, closed at the corners.</summary>
    private static float GrinDepth(float x)
    {
        float u = Math.Clamp(1f - (x / GrinHalfWidth) * (x / GrinHalfWidth), 0f, 1f);
        return 0.075f * MathF.Pow(u, 0.6f);
    }

    /// <summary>The whole grin at a point relative to the mouth, in body units.</summary>
    private static Color GrinAt(Vector2 p)
    {
        float x = p.X;
        float depth = GrinDepth(x);
        float mid = Grin(x);
        float top = mid + depth * 0.5f, bottom = mid - depth * 0.5f;
        // Distance outside the lens, roughly: positive out, negative in.
        float band = MathF.Max(p.Y - top, bottom - p.Y);
        band = MathF.Max(band, MathF.Abs(x) - GrinHalfWidth);
        const float line = 0.011f;
        float cover = Coverage(band - line);
        if (cover <= 0f) return Color.clear;

        // Upper and lower teeth interlock along a zig-zag.
        float phase = x / 0.052f + 0.5f;
        float tri = 1f - 4f * MathF.Abs(phase - MathF.Floor(phase) - 0.5f);
        float zig = mid + tri * MathF.Max(0f, depth * 0.5f - 0.008f);
        float gap = MathF.Abs(p.Y - zig) - 0.006f;
        var teeth = Color.Lerp(tooth, toothShade, Smooth(0f, depth * 0.5f + 0.001f, MathF.Abs(p.Y - mid)));
        var c = Color.Lerp(gullet, teeth, Coverage(-gap));
        // The lips: a dark line round the lens.
        c = Color.Lerp(c, outline, Coverage(-band));
        return c.WithAlpha(cover);
    }

    private static Sprite GrinPart(int part)
    {
        var origin = GrinPartOffsets[part];
        float from = part == 0 ? -1f : part == 1 ? -GrinSplit : GrinSplit;
        float to = part == 0 ? -GrinSplit : part == 1 ? GrinSplit : 1f;
        // Drawn in body units; the mouth bone's scale shrinks whatever hangs from it, so the
        // picture counts its pixels per mouth unit, MouthScale times the body's, to keep its size.
        return Paint("EnemyGrin" + part, 40, 28, PixelsPerUnit * MouthScale, p =>
        {
            var at = p + origin;
            if (at.X < from || at.X >= to) return Color.clear;
            return GrinAt(at);
        }, bodyUnitsPerPixel: 1f / PixelsPerUnit);
    }

    private static Color OpenMouth(Vector2 p)
    {
        var half = OpenMouthSize * 0.5f;
        float d = Ellipse(p, half);
        float cover = Coverage(d);
        if (cover <= 0f) return Color.clear;
        float r = Math.Clamp((p / half).Length(), 0f, 1f);
        var c = Color.Lerp(gullet, gulletRim, Smooth(0.55f, 1f, r) * (0.6f + 0.4f * Smooth(0f, -half.Y, p.Y)));
        // A tongue at the bottom, lit from above.
        float t = Ellipse(p - new Vector2(0.02f, -0.07f), new Vector2(0.1f, 0.05f));
        var tongueColour = Color.Lerp(tongue, new Color(0.95f, 0.55f, 0.62f), Smooth(-0.09f, -0.03f, p.Y) * 0.6f);
        c = Color.Lerp(c, tongueColour, Coverage(t) * Coverage(d + 0.01f));
        // A hint of two lower fangs.
        for (int s = -1; s <= 1; s += 2)
        {
            float fang = Triangle(p, new Vector2(s * 0.1f, -0.045f), new Vector2(s * 0.125f, -0.09f), new Vector2(s * 0.07f, -0.09f));
            c = Color.Lerp(c, tooth, 0.9f * Coverage(fang) * Coverage(d + 0.004f));
        }
        return c.WithAlpha(cover);
    }

    private static Color MouthMask(Vector2 p)
    {
        float cover = Coverage(Ellipse(p, OpenMouthSize * 0.5f + new Vector2(0.012f, 0.012f)));
        return Color.white.WithAlpha(cover);
    }

    private static Color FloorShadow(Vector2 p)
    {
        var q = p / new Vector2(0.42f, 0.1f);
        float fade = Smooth(1f, 0.2f, q.Length());
        return new Color(0.06f, 0.04f, 0.10f, 0.45f * fade);
    }

    // ---- painting ----

    /// <summary>
    /// Fills a picture by asking <paramref name="shade"/> for each pixel's colour at its
    /// centre, in units from the picture's middle (y up).
    /// </summary>
    private static Sprite Paint(string name, int width, int height, float pixelsPerUnit, Func<Vector2, Color> shade, float? bodyUnitsPerPixel = null)
    {
        float unit = bodyUnitsPerPixel ?? 1f / pixelsPerUnit;
        var px = new Color[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2((x + 0.5f - width * 0.5f) * unit, (height * 0.5f - y - 0.5f) * unit);
                px[y * width + x] = shade(p);
            }
        }
        return new Sprite(name, width, height, px) { pixelsPerUnit = pixelsPerUnit };
    }

    /// <summary>How much of a pixel a shape covers, from its distance (negative inside) in units.</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance * PixelsPerUnit, 0f, 1f);

    private static float Smooth(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>An ellipse's distance, near enough to the true one at the edge for smoothing.</summary>
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        var q = p / radii;
        float k = q.Length();
        if (k < 1e-6f) return -MathF.Min(radii.X, radii.Y);
        var grad = q / (radii * k);
        return (k - 1f) / grad.Length();
    }

    /// <summary>A cone with rounded ends, from radius ra at a to rb at b.</summary>
    private static float RoundCone(Vector2 p, Vector2 a, Vector2 b, float ra, float rb)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t) - (ra + (rb - ra) * t);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float e0 = Edge(p, a, b), e1 = Edge(p, b, c), e2 = Edge(p, c, a);
        // Inside when all three agree in sign; the largest edge distance is the distance out.
        float sign = Edge(c, a, b) < 0f ? 1f : -1f;
        return MathF.Max(MathF.Max(e0 * sign, e1 * sign), e2 * sign);
    }

    private static float Edge(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        var n = Vector2.Normalize(new Vector2(e.Y, -e.X));
        return Vector2.Dot(p - a, n);
    }

    private static float SmoothMin(float a, float b, float k)
    {
        float h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static Vector2 Rotate(Vector2 p, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        float c = MathF.Cos(r), s = MathF.Sin(r);
        return new Vector2(p.X * c + p.Y * s, -p.X * s + p.Y * c);
    }
}
