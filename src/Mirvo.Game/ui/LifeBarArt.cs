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

    private static readonly Color Slime = new(0.45f, 0.85f, 0.55f);
    private static readonly Color Rim = new(0.20f, 0.50f, 0.30f);
    private static readonly Color Shine = new(0.92f, 1f, 0.94f);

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
        return cached = pictures;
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

    // A teardrop: round below, pointed above, with a darker rim and a glint.
    private static Color Drop(Vector2 p)
    {
        float d = UnevenCapsule(p, 14f, 2.5f, 24f);
        float cover = Math.Clamp(0.5f - d, 0f, 1f);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(Slime, Rim, Math.Clamp((d + 3f) / 3f, 0f, 1f));
        float glint = Vector2.Distance(p, new Vector2(-5f, 4f));
        c = Color.Lerp(c, Shine, Math.Clamp(3.5f - glint, 0f, 1f) * 0.9f);
        return c.WithAlpha(cover);
    }

    // What is left where a drop was: a flat, faint puddle with two flying specks.
    private static Color Splash(Vector2 p)
    {
        var q = new Vector2(p.X / 16f, (p.Y + 12f) / 4f);
        float puddle = Math.Clamp((1f - q.Length()) * 4f, 0f, 1f);
        float speck = MathF.Max(Math.Clamp(3f - Vector2.Distance(p, new Vector2(-9f, 2f)), 0f, 1f),
            Math.Clamp(2.5f - Vector2.Distance(p, new Vector2(8f, 6f)), 0f, 1f));
        float a = MathF.Max(puddle, speck) * 0.7f;
        return a <= 0f ? Color.clear : Slime.WithAlpha(a);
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
