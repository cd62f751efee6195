using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// The slime that blocks a branch of the level map, and its dissolve: the same picture
/// eaten away in steps, from the rim inward along a ragged noise front whose edge glows.
/// The renderers have no shaders, so the dissolve's threshold picks one of these
/// pictures instead of eroding pixels as it draws.
/// </summary>
public static class SlimeBlobArt
{
    public const float PixelsPerUnit = 64f;
    public const int DissolveSteps = 16;

    private static readonly Color top = new(0.58f, 0.94f, 0.50f);
    private static readonly Color bottom = new(0.15f, 0.50f, 0.24f);
    private static readonly Color rim = new(0.09f, 0.34f, 0.16f);
    private static readonly Color glow = new(0.92f, 1f, 0.62f);

    private static Sprite? blob;
    private static readonly Dictionary<int, Sprite[]> dissolves = new();

    /// <summary>A heap of goo, about 1.8 by 1.3 units, sitting on its flat base.</summary>
    public static Sprite Blob() => LazyInitializer.EnsureInitialized(ref blob, () => EffectPainter.Paint("slime-blocker", 1.9f, 1.4f, PixelsPerUnit, (p, px) =>
    {
        float d = Distance(p);
        float cover = EffectPainter.Coverage(d, px);
        if (cover <= 0f) return Color.clear;
        var c = Color.Lerp(bottom, top, EffectPainter.Smooth((p.Y + 0.55f) / 1.15f));
        c = Color.Lerp(c, rim, 0.8f * (1f - EffectPainter.Smooth(-d / 0.07f)));
        // Bubbles caught in the goo, and the shine of the biggest lump.
        c = Color.Lerp(c, top, 0.5f * Spot(p, new Vector2(-0.35f, -0.2f), 0.07f, px));
        c = Color.Lerp(c, top, 0.5f * Spot(p, new Vector2(0.3f, -0.28f), 0.05f, px));
        c = Color.Lerp(c, top, 0.4f * Spot(p, new Vector2(0.05f, -0.05f), 0.04f, px));
        c = Color.Lerp(c, Color.white, 0.6f * Spot(p, new Vector2(-0.12f, 0.38f), 0.09f, px));
        c = Color.Lerp(c, Color.white, 0.85f * Spot(p, new Vector2(-0.26f, 0.3f), 0.03f, px));
        return c.WithAlpha(cover);
    }));

    /// <summary>
    /// <see cref="DissolveSteps"/> pictures of <paramref name="source"/>: the last is the whole
    /// picture, the first is empty. Made once per picture and shared.
    /// </summary>
    public static Sprite[] Dissolving(Sprite source)
    {
        lock (dissolves)
        {
            if (dissolves.TryGetValue(source.id, out var made)) return made;
            var frames = new Sprite[DissolveSteps];
            var erosion = Erosion(source);
            for (int k = 0; k < DissolveSteps; k++) frames[k] = Eroded(source, erosion, k / (float)(DissolveSteps - 1), k);
            dissolves[source.id] = frames;
            return frames;
        }
    }

    /// <summary>The step that shows a threshold: whole only at 1, empty only at 0.</summary>
    public static int StepFor(float threshold)
    {
        if (!(threshold > 0f)) return 0;
        if (threshold >= 1f) return DissolveSteps - 1;
        return Math.Clamp((int)MathF.Ceiling(threshold * (DissolveSteps - 1)), 1, DissolveSteps - 1);
    }

    // Pixels with a higher value go first: the rim and the noise's peaks. Always in (0, 1].
    private static float[] Erosion(Sprite source)
    {
        int w = source.width, h = source.height;
        var e = new float[w * h];
        float half = 0.5f * MathF.Sqrt(w * w + h * h);
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                var p = new Vector2(x + 0.5f - w * 0.5f, h * 0.5f - y - 0.5f);
                float r = p.Length() / half;
                float n = EffectPainter.Noise(p / 9f, 5);
                e[y * w + x] = Math.Clamp(0.6f * n + 0.55f * r - 0.05f, 0.001f, 1f);
            }
        }
        return e;
    }

    private static Sprite Eroded(Sprite source, float[] erosion, float threshold, int step)
    {
        var sourcePixels = source.ReadPixels();
        var pixels = new Color[sourcePixels.Length];
        for (int i = 0; i < pixels.Length; i++)
        {
            float left = threshold - erosion[i];
            if (left < 0f) continue;
            var c = sourcePixels[i];
            const float edge = 0.07f;
            if (left < edge && threshold < 1f) c = Color.Lerp(c, glow.WithAlpha(c.a), 0.85f * (1f - left / edge));
            pixels[i] = c;
        }
        return new Sprite($"{source.name}-dissolve{step}", source.width, source.height, pixels) { pixelsPerUnit = source.pixelsPerUnit };
    }

    // Lumps of goo melted together, cut flat below.
    private static float Distance(Vector2 p)
    {
        float d = Circle(p, new Vector2(0f, -0.08f), 0.52f);
        d = SmoothMin(d, Circle(p, new Vector2(-0.48f, -0.22f), 0.38f), 0.18f);
        d = SmoothMin(d, Circle(p, new Vector2(0.5f, -0.2f), 0.4f), 0.18f);
        d = SmoothMin(d, Circle(p, new Vector2(0.12f, 0.3f), 0.33f), 0.15f);
        d = SmoothMin(d, Circle(p, new Vector2(-0.22f, 0.22f), 0.26f), 0.12f);
        return MathF.Max(d, -0.55f - p.Y);
    }

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float SmoothMin(float a, float b, float k)
    {
        float h = EffectPainter.Clamp01(0.5f + 0.5f * (b - a) / k);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static float Spot(Vector2 p, Vector2 c, float r, float px) =>
        EffectPainter.Coverage(Vector2.Distance(p, c) - r, MathF.Max(px, r * 0.6f));
}
