using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Shrinks everything under its object, text and all, when its rectangle is smaller than
/// the layout was made for: a screen laid out for the reference width keeps its
/// proportions in a narrower window instead of running out of it.
/// </summary>
public sealed class UIScaleToFit : Component
{
    /// <summary>The room the layout under it needs, reference pixels.</summary>
    public Vector2 designSize = new(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    internal float FactorFor(ScreenRect rect, float scale)
    {
        if (!(scale > 0f) || designSize.X <= 0f || designSize.Y <= 0f) return 1f;
        return MathF.Min(1f, MathF.Min(rect.width / (designSize.X * scale), rect.height / (designSize.Y * scale)));
    }
}
