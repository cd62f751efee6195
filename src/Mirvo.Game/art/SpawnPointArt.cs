using System.Numerics;
using Mirvo.Engine;
using static Mirvo.Game.Art.ArtKit;

namespace Mirvo.Game.Art;

/// <summary>
/// The spawn point: a glossy golden drop of slime with a warm light inside, the
/// character's own shape in small so it reads as where the character comes back.
/// Lit from the top left like the character, with a darker rim and a highlight.
/// </summary>
public static class SpawnPointArt
{
    public const float PixelsPerUnit = 160f;
    /// <summary>Half the blob's width and its reach above and below its middle, in cell units.</summary>
    public const float HalfWidth = 0.26f, Top = 0.25f, Bottom = -0.22f;

    private static readonly Color lit = new(1.00f, 0.93f, 0.58f);
    private static readonly Color gold = new(0.98f, 0.72f, 0.24f);
    private static readonly Color amber = new(0.80f, 0.44f, 0.10f);
    private static readonly Color rim = new(0.46f, 0.22f, 0.05f);

    private static readonly Lazy<Sprite> blob = new(() => Paint("SpawnPointBlob", 136, 136, PixelsPerUnit, Blob));

    private static readonly Lazy<Sprite> refused = new(() => Paint("SpawnPointRefused", 96, 96, PixelsPerUnit, Refused));

    /// <summary>The blob, half a cell wide in a faint golden glow, centred on its middle.</summary>
    public static Sprite BlobSprite => blob.Value;

    /// <summary>A soft red cross the blob's size: the aimed throw would not be taken.</summary>
    public static Sprite RefusedSprite => refused.Value;

    private static readonly Color refusedRed = new(0.86f, 0.18f, 0.14f);

    private static Color Refused(Vector2 p, float pixel)
    {
        const float arm = 0.19f, thick = 0.045f;
        float d = MathF.Min(Segment(p, new Vector2(-arm, -arm), new Vector2(arm, arm), thick),
                            Segment(p, new Vector2(-arm, arm), new Vector2(arm, -arm), thick));
        // A dark outline so it reads on lava as well as on floor.
        var outline = rim.WithAlpha(0.8f * Coverage(d - 0.02f, pixel));
        return Over(outline, refusedRed, Coverage(d, pixel));
    }

    /// <summary>A rounded dome on a flatter base, like the character's body.</summary>
    public static float BlobDistance(Vector2 p)
    {
        float b = p.Y >= 0f ? Top : -Bottom;
        float a = HalfWidth - 0.025f * Clamp01(p.Y / Top);
        const float n = 2.3f;
        float r = MathF.Pow(MathF.Pow(MathF.Abs(p.X) / a, n) + MathF.Pow(MathF.Abs(p.Y) / b, n), 1f / n);
        return (r - 1f) * MathF.Min(a, b);
    }

    private static Color Blob(Vector2 p, float pixel)
    {
        float d = BlobDistance(p);
        float cover = Coverage(d, pixel);
        // Its warm light spills onto the floor round it.
        var halo = gold.WithAlpha(0.35f * Smooth(0.1f, 0f, d) * Smooth(-0.05f, 0.02f, d));
        if (cover <= 0f) return halo;
        float h = Smooth(Bottom, Top, p.Y);
        var c = Ramp(h, amber, gold, lit);
        // The light inside: warmer and brighter low in the middle, where it shines through.
        c = Color.Lerp(c, new Color(1f, 0.95f, 0.7f), 0.45f * Smooth(0.16f, 0f, Vector2.Distance(p, new Vector2(0.01f, -0.03f))));
        c = Color.Lerp(c, rim, 0.85f * (1f - Smooth(0f, 0.03f, -d)));
        // A soft highlight up left and a small sharp one.
        c = Color.Lerp(c, Color.white, 0.6f * Clamp01(0.5f - Ellipse(p - new Vector2(-0.08f, 0.11f), new Vector2(0.06f, 0.035f)) / 0.025f));
        c = Color.Lerp(c, Color.white, 0.9f * Coverage(Circle(p, new Vector2(-0.14f, 0.05f), 0.014f), pixel));
        return Over(halo, c, cover);
    }
}
