using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The body the character leaves in the lava: a slime gone flat, dull and cooled, its
/// eyes two crosses, firm enough to cross. Its dissolve is a run of pictures in which
/// it burns away from scattered spots, each hole rimmed with embers.
/// </summary>
public static class CorpseArt
{
    public const float PixelsPerUnit = 128f;
    /// <summary>Pictures from whole (0) to nearly gone.</summary>
    public const int DissolveFrames = 10;

    private static readonly Color top = new(0.46f, 0.62f, 0.36f);
    private static readonly Color body = new(0.28f, 0.45f, 0.27f);
    private static readonly Color under = new(0.15f, 0.27f, 0.17f);
    private static readonly Color rim = new(0.07f, 0.16f, 0.09f);
    private static readonly Color ember = new(1.00f, 0.62f, 0.18f);
    private static readonly Color emberHot = new(1.00f, 0.92f, 0.60f);

    private static readonly Vector2 half = new(0.40f, 0.26f);

    private static readonly Lazy<Sprite[]> frames = new(() =>
    {
        var all = new Sprite[DissolveFrames];
        for (int i = 0; i < DissolveFrames; i++)
        {
            float threshold = i / (float)DissolveFrames;
            all[i] = Paint($"Corpse {i}", 112, 80, PixelsPerUnit, (p, pixel) => Corpse(p, pixel, threshold));
        }
        return all;
    });

    /// <summary>The whole body.</summary>
    public static Sprite BodySprite => frames.Value[0];

    /// <summary>The picture for a dissolve from 0 (whole) to 1 (gone).</summary>
    public static Sprite DissolveSprite(float amount)
    {
        var all = frames.Value;
        int i = Math.Clamp((int)(amount * DissolveFrames), 0, DissolveFrames - 1);
        return all[i];
    }

    private static Color Corpse(Vector2 p, float pixel, float threshold)
    {
        // A low dome: a superellipse, flatter on top than the living slime.
        const float n = 2.6f;
        float k = MathF.Pow(MathF.Pow(MathF.Abs(p.X) / half.X, n) + MathF.Pow(MathF.Abs(p.Y + 0.01f) / half.Y, n), 1f / n);
        float d = (k - 1f) * MathF.Min(half.X, half.Y);
        float cover = Coverage(d, pixel);
        if (cover <= 0f) return Color.clear;

        var c = Ramp(Smooth(-half.Y, half.Y, p.Y), under, body, top);
        float grain = Noise((p.X + 1f) * 18f, (p.Y + 1f) * 18f, 0, 404) - 0.5f;
        c = Shade(c, 0.1f * grain);
        c = Color.Lerp(c, rim, 0.85f * (1f - Smooth(0f, 0.035f, -d)));
        c = Color.Lerp(c, Color.white, 0.35f * Clamp01(0.5f - Ellipse(p - new Vector2(-0.16f, 0.12f), new Vector2(0.1f, 0.03f)) / 0.03f));
        // Two crossed-out eyes and a flat little mouth.
        for (int s = -1; s <= 1; s += 2)
        {
            var e = p - new Vector2(0.11f * s, 0.05f);
            float cross = MathF.Min(
                Segment(e, new Vector2(-0.035f, -0.035f), new Vector2(0.035f, 0.035f), 0.011f),
                Segment(e, new Vector2(-0.035f, 0.035f), new Vector2(0.035f, -0.035f), 0.011f));
            c = Color.Lerp(c, rim, Coverage(cross, pixel));
        }
        c = Color.Lerp(c, rim, Coverage(Segment(p, new Vector2(-0.04f, -0.07f), new Vector2(0.04f, -0.07f), 0.008f), pixel));

        if (threshold <= 0f) return c.WithAlpha(cover);
        // Burning away: where the noise is under the threshold the body is gone; just
        // above it glow the embers.
        float field = 0.75f * Noise((p.X + 1f) * 9f, (p.Y + 1f) * 9f, 0, 77) + 0.25f * Noise((p.X + 1f) * 22f, (p.Y + 1f) * 22f, 0, 78);
        // The edge goes first, so the body shrinks from its rim as well as from the holes.
        field -= 0.35f * Smooth(-0.12f, 0f, d);
        float cut = threshold * 1.1f - 0.05f;
        float alive = Smooth(cut, cut + 0.03f, field);
        if (alive <= 0f) return Color.clear;
        float burn = Smooth(cut + 0.1f, cut + 0.02f, field);
        c = Color.Lerp(c, Color.Lerp(ember, emberHot, Smooth(cut + 0.06f, cut + 0.02f, field)), burn);
        return c.WithAlpha(cover * alive);
    }
}
