using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>
/// The lives bar's pictures: a row of slime drops, one per life. Picture 2n − 2 shows
/// n drops; picture 2n − 1 shows n drops and, where the next one stood, the splash of
/// the drop that has just left. Every picture has the room of the fullest bar, so the
/// drops stay put as the bar empties.
/// </summary>
public static class LifeBarArt
{
    public const int MaxLives = 6;
    public const int SlotWidth = 40;
    public const int Height = 56;

    // The character's own colours: lit top, shaded foot, dark rim.
    private static readonly Color Lit = new(0.60f, 0.95f, 0.52f);
    private static readonly Color Slime = new(0.36f, 0.80f, 0.36f);
    private static readonly Color Deep = new(0.17f, 0.55f, 0.26f);
    private static readonly Color Rim = new(0.10f, 0.36f, 0.17f);
    private static readonly Color Eye = new(0.08f, 0.16f, 0.10f);

    private static Sprite[]? cached;

    /// <summary>The 2 × <see cref="MaxLives"/> pictures; made once and shared, as they never change.</summary>
    public static Sprite[] Pictures()
    {
        if (cached != null) return cached;
        var pictures = new Sprite[2 * MaxLives];
        for (int n = 1; n <= MaxLives; n++)
        {
            pictures[2 * n - 2] = Draw($"Lives{n}", n, splash: false);
            pictures[2 * n - 1] = Draw($"Lives{n + 1}To{n}", n, splash: true);
        }
        // Two threads may both draw; both get the set that was kept first.
        return Interlocked.CompareExchange(ref cached, pictures, null) ?? pictures;
    }

    private static Sprite Draw(string name, int drops, bool splash)
    {
        int slots = MaxLives + 1;
        int width = slots * SlotWidth;
        var pixels = new Color[width * Height];
        for (int py = 0; py < Height; py++)
        {
            for (int px = 0; px < width; px++)
            {
                int slot = px / SlotWidth;
                // Pixel centre, y up, relative to the slot's drop centre.
                var p = new Vector2(px % SlotWidth + 0.5f - SlotWidth / 2f, Height - py - 0.5f - 18f);
                Color c = Color.clear;
                if (slot < drops) c = Drop(p);
                else if (splash && slot == drops) c = Splash(p);
                pixels[py * width + px] = c;
            }
        }
        return new Sprite(name, width, Height, pixels);
    }

    // A drop of the character: round below, pointed above, lit from the top left, with
    // a dark rim, a glint and two small eyes.
    private static Color Drop(Vector2 p)
    {
        float d = UnevenCapsule(p, 14f, 2.5f, 24f);
        float cover = Math.Clamp(0.5f - d, 0f, 1f);
        if (cover <= 0f) return Color.clear;
        float h = Math.Clamp((p.Y + 14f) / 30f - p.X / 60f, 0f, 1f);
        var c = h < 0.5f ? Color.Lerp(Deep, Slime, h * 2f) : Color.Lerp(Slime, Lit, (h - 0.5f) * 2f);
        // Light through the body, low in the middle.
        c = Color.Lerp(c, Lit, 0.3f * Math.Clamp(1f - Vector2.Distance(p, new Vector2(1f, -3f)) / 9f, 0f, 1f));
        c = Color.Lerp(c, Rim, Math.Clamp((d + 2.2f) / 2.2f, 0f, 1f) * 0.9f);
        var glint = new Vector2((p.X + 5.5f) / 3.2f, (p.Y - 5f) / 2.2f);
        c = Color.Lerp(c, Color.white, Math.Clamp((1f - glint.Length()) * 2.5f, 0f, 1f) * 0.85f);
        for (int s = -1; s <= 1; s += 2)
        {
            float eye = Vector2.Distance(p, new Vector2(4f * s + 0.5f, -1.5f)) - 1.7f;
            c = Color.Lerp(c, Eye, Math.Clamp(0.5f - eye, 0f, 1f));
        }
        return c.WithAlpha(cover);
    }

    // What is left where a drop was: a flat, fading puddle with two flying specks.
    private static Color Splash(Vector2 p)
    {
        var q = new Vector2(p.X / 16f, (p.Y + 12f) / 4f);
        float puddle = Math.Clamp((1f - q.Length()) * 4f, 0f, 1f);
        float speck = MathF.Max(Math.Clamp(3f - Vector2.Distance(p, new Vector2(-9f, 2f)), 0f, 1f),
            Math.Clamp(2.5f - Vector2.Distance(p, new Vector2(8f, 6f)), 0f, 1f));
        float a = MathF.Max(puddle, speck) * 0.75f;
        if (a <= 0f) return Color.clear;
        var c = Color.Lerp(Rim, Slime, Math.Clamp((1f - q.Length()) * 2.5f, 0f, 1f));
        return c.WithAlpha(a);
    }

    // Distance to a round end of radius r1 at the origin joined to one of radius r2 at height h.
    private static float UnevenCapsule(Vector2 p, float r1, float r2, float h)
    {
        p.X = MathF.Abs(p.X);
        float b = (r1 - r2) / h;
        float a = MathF.Sqrt(1f - b * b);
        float k = Vector2.Dot(p, new Vector2(-b, a));
        if (k < 0f) return p.Length() - r1;
        if (k > a * h) return (p - new Vector2(0f, h)).Length() - r2;
        return Vector2.Dot(p, new Vector2(a, b)) - r1;
    }
}
