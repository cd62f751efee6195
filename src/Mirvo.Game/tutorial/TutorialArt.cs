using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// The tutorial's pictures, drawn by code: the highlight arrow (pointing down at a level
/// object, up at an interface element) and the little mouse and touch icons of the
/// controls pictures. Each is made once and shared.
/// </summary>
public static class TutorialArt
{
    public const int ArrowWidth = 64;
    public const int ArrowHeight = 84;
    public const float ArrowPixelsPerUnit = 100f;

    private static readonly Color Fill = new(1f, 0.88f, 0.32f);
    private static readonly Color FillDeep = new(1f, 0.58f, 0.18f);
    private static readonly Color Outline = new(0.28f, 0.15f, 0.06f);
    private static readonly Color Shine = new(1f, 0.98f, 0.85f);
    private static readonly Color MouseBody = new(0.86f, 0.88f, 0.93f);
    private static readonly Color MouseLit = new(0.45f, 0.85f, 0.55f);
    private static readonly Color Touch = new(0.96f, 0.95f, 0.9f);

    private static Sprite? arrowDown, arrowUp;
    private static readonly Sprite?[] mice = new Sprite?[3];
    private static readonly Sprite?[] touches = new Sprite?[4];

    public static Sprite ArrowDown() => LazyInitializer.EnsureInitialized(ref arrowDown, () => Arrow("TutorialArrowDown", up: false));

    public static Sprite ArrowUp() => LazyInitializer.EnsureInitialized(ref arrowUp, () => Arrow("TutorialArrowUp", up: true));

    /// <summary>A mouse with its left (0) or right (1) button lit, or none (2).</summary>
    public static Sprite Mouse(int litButton)
    {
        int index = Math.Clamp(litButton, 0, 2);
        return mice[index] ?? Publish(ref mice[index], DrawMouse(index));
    }

    /// <summary>One or two fingertips (a drag when <paramref name="drag"/>), or one with the rings of a double tap.</summary>
    public static Sprite Fingers(int count, bool drag)
    {
        int index = (count >= 2 ? 2 : 0) + (drag ? 1 : 0);
        return touches[index] ?? Publish(ref touches[index], DrawTouch(count >= 2 ? 2 : 1, drag));
    }

    // Tests on several threads may ask at once: each may draw, but all get the first picture kept.
    private static Sprite Publish(ref Sprite? slot, Sprite made) => Interlocked.CompareExchange(ref slot, made, null) ?? made;

    // A fat arrow: a rounded shaft and a broad head, outlined, lit from the upper left.
    private static Sprite Arrow(string name, bool up)
    {
        const int w = ArrowWidth, h = ArrowHeight;
        var pixels = new Color[w * h];
        for (int py = 0; py < h; py++)
        {
            for (int px = 0; px < w; px++)
            {
                // y up from the tip, which is at the bottom for a downward arrow.
                float y = up ? py + 0.5f : h - py - 0.5f;
                var p = new Vector2(px + 0.5f - w / 2f, y);
                float d = ArrowDistance(p);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f)
                {
                    pixels[py * w + px] = Color.clear;
                    continue;
                }
                var c = Color.Lerp(FillDeep, Fill, Math.Clamp(y / h + 0.15f, 0f, 1f));
                float glint = Math.Clamp(1f - MathF.Abs(p.X + 6f) / 4f, 0f, 1f) * Math.Clamp((y - 40f) / 10f, 0f, 1f);
                c = Color.Lerp(c, Shine, glint * 0.7f);
                c = Color.Lerp(c, Outline, Math.Clamp(d + 4f, 0f, 1f));
                pixels[py * w + px] = c.WithAlpha(cover);
            }
        }
        return new Sprite(name, w, h, pixels) { pixelsPerUnit = ArrowPixelsPerUnit };
    }

    // Distance to the arrow's outline (negative inside), in pixels: head 0..38 high, shaft above it.
    private static float ArrowDistance(Vector2 p)
    {
        const float headHeight = 38f, headHalf = 29f, shaftHalf = 12f, top = 80f;
        float ax = MathF.Abs(p.X);
        // The head: a triangle from the tip (0, 2) up to its base at headHeight.
        var edge = Vector2.Normalize(new Vector2(headHeight - 2f, -headHalf));
        float side = Vector2.Dot(new Vector2(ax, p.Y - 2f), edge);
        float head = MathF.Max(side, MathF.Max(p.Y - headHeight, 2f - p.Y));
        // The shaft, its top end rounded.
        float shaft = MathF.Max(ax - shaftHalf, MathF.Max(headHeight - 6f - p.Y, p.Y - (top - shaftHalf)));
        var cap = new Vector2(ax, p.Y - (top - shaftHalf));
        if (p.Y > top - shaftHalf) shaft = cap.Length() - shaftHalf;
        return MathF.Min(head, shaft);
    }

    private static Sprite DrawMouse(int lit)
    {
        const int w = 48, h = 68;
        var pixels = new Color[w * h];
        for (int py = 0; py < h; py++)
        {
            for (int px = 0; px < w; px++)
            {
                var p = new Vector2(px + 0.5f - w / 2f, h / 2f - py - 0.5f);
                float d = RoundedBox(p, new Vector2(20f, 30f), 18f);
                float cover = Math.Clamp(0.5f - d, 0f, 1f);
                if (cover <= 0f)
                {
                    pixels[py * w + px] = Color.clear;
                    continue;
                }
                var c = MouseBody;
                bool buttons = p.Y > 6f;
                if (buttons && ((lit == 0 && p.X < -1f) || (lit == 1 && p.X > 1f))) c = MouseLit;
                // The seams: between the buttons, and under them.
                if ((buttons && MathF.Abs(p.X) < 1.2f) || MathF.Abs(p.Y - 6f) < 1.2f) c = Outline.WithAlpha(1f);
                c = Color.Lerp(c, Outline, Math.Clamp(d + 3f, 0f, 1f));
                pixels[py * w + px] = c.WithAlpha(cover);
            }
        }
        return new Sprite("TutorialMouse" + lit, w, h, pixels);
    }

    // Fingertips as soft dots with a ring; a drag adds the trail it leaves.
    private static Sprite DrawTouch(int count, bool drag)
    {
        const int w = 72, h = 72;
        var pixels = new Color[w * h];
        for (int py = 0; py < h; py++)
        {
            for (int px = 0; px < w; px++)
            {
                var p = new Vector2(px + 0.5f - w / 2f, h / 2f - py - 0.5f);
                float a = 0f;
                for (int f = 0; f < count; f++)
                {
                    var centre = count == 1 ? new Vector2(drag ? 14f : 0f, 0f) : new Vector2(drag ? 14f : 0f, f == 0 ? 14f : -14f);
                    float r = Vector2.Distance(p, centre);
                    a = MathF.Max(a, Math.Clamp(12f - r, 0f, 1f));
                    // Double tap: two rings; a drag: a fading trail to the left.
                    if (!drag) a = MathF.Max(a, RingAlpha(r, 17f) * 0.8f * (count == 1 ? 1f : 0f));
                    if (!drag && count == 1) a = MathF.Max(a, RingAlpha(r, 25f) * 0.5f);
                    if (drag)
                    {
                        float along = Math.Clamp((centre.X - p.X) / 40f, 0f, 1f);
                        float across = MathF.Abs(p.Y - centre.Y);
                        if (p.X < centre.X && p.X > centre.X - 40f) a = MathF.Max(a, Math.Clamp(6f - across, 0f, 1f) * (1f - along) * 0.7f);
                    }
                }
                pixels[py * w + px] = a <= 0f ? Color.clear : Touch.WithAlpha(a);
            }
        }
        return new Sprite($"TutorialTouch{count}{(drag ? "Drag" : "Tap")}", w, h, pixels);
    }

    private static float RingAlpha(float r, float radius) => Math.Clamp(1.5f - MathF.Abs(r - radius), 0f, 1f);

    private static float RoundedBox(Vector2 p, Vector2 half, float radius)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y)) - half + new Vector2(radius, radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }
}
