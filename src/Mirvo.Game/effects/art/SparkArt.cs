using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// The particles' pictures: a soft white spark that takes the colour of its tint (the
/// fireworks), and a glossy drop of slime in the slime's own colours (the shot from the
/// lives bar). Made once and shared.
/// </summary>
public static class SparkArt
{
    public static readonly Color slimeColor = new(0.36f, 0.80f, 0.36f);
    private static readonly Color slimeLight = new(0.62f, 0.95f, 0.55f);
    private static readonly Color slimeDark = new(0.14f, 0.48f, 0.22f);

    private static Sprite? spark, drop;

    /// <summary>A glowing dot, 1 unit across: a white core fading out to the edge.</summary>
    public static Sprite Spark() => LazyInitializer.EnsureInitialized(ref spark, () => EffectPainter.Paint("spark", 1f, 1f, 32f, (p, px) =>
    {
        float r = p.Length() / 0.5f;
        if (r >= 1f) return Color.clear;
        float glow = MathF.Pow(1f - r, 1.6f);
        float core = EffectPainter.Smooth((0.42f - r) / 0.14f);
        return new Color(1f, 1f, 1f, EffectPainter.Clamp01(glow + core));
    }));

    /// <summary>A round drop of slime, 1 unit across, lit from the upper left.</summary>
    public static Sprite SlimeDrop() => LazyInitializer.EnsureInitialized(ref drop, () => EffectPainter.Paint("slime-drop", 1f, 1f, 48f, (p, px) =>
    {
        float d = p.Length() - 0.46f;
        float cover = EffectPainter.Coverage(d, px);
        if (cover <= 0f) return Color.clear;
        float h = EffectPainter.Smooth((p.Y + 0.46f) / 0.92f);
        var c = Color.Lerp(slimeDark, slimeLight, h);
        c = Color.Lerp(c, slimeDark, 0.7f * (1f - EffectPainter.Smooth(-d / 0.08f)));
        float shine = EffectPainter.Smooth((0.12f - Vector2.Distance(p, new Vector2(-0.15f, 0.17f))) / 0.06f);
        return Color.Lerp(c, Color.white, 0.8f * shine).WithAlpha(cover);
    }));
}
