using System.Numerics;

namespace Mirvo.Engine;

/// <summary>A coloured rectangle, rounded if asked, or a picture tinted by the colour.</summary>
public sealed class UIImage : UIGraphic
{
    public Sprite? sprite;
    /// <summary>Corner radius in reference pixels; for flat rectangles only.</summary>
    public float cornerRadius;
    /// <summary>Keeps the picture's proportions, centred in the rectangle, instead of stretching it.</summary>
    public bool preserveAspect;

    protected internal override void Describe(DrawList list, ScreenRect rect, float alpha, float scale)
    {
        if (!(rect.width > 0f && rect.height > 0f)) return;
        if (sprite == null)
        {
            ref var r = ref Begin(list, DrawKind.Rectangle, rect, alpha);
            r.cornerRadius = cornerRadius * scale;
            return;
        }
        if (preserveAspect && sprite.width > 0 && sprite.height > 0) rect = Fit(rect, sprite.width / (float)sprite.height);
        ref var c = ref Begin(list, DrawKind.Sprite, rect, alpha);
        c.sprite = sprite;
        c.pivot = Vector2.Zero;
    }

    private static ScreenRect Fit(ScreenRect rect, float aspect)
    {
        float w = rect.width;
        float h = w / aspect;
        if (h > rect.height)
        {
            h = rect.height;
            w = h * aspect;
        }
        return new ScreenRect(rect.x + (rect.width - w) * 0.5f, rect.y + (rect.height - h) * 0.5f, w, h);
    }
}
