using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Where a widget sits inside its parent's rectangle. Anchors are fractions of the
/// parent (0..1 each way, y up); when both anchors meet the widget keeps its size,
/// when they differ it stretches with the parent. Positions and sizes are reference
/// pixels (a 1920×1080 screen), scaled by the canvas, so a layout made for one
/// window stays in place on every other.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = UIAnchor.Center;
    public Vector2 anchorMax = UIAnchor.Center;
    /// <summary>The widget's own point that anchoredPosition places, as a fraction of its size.</summary>
    public Vector2 pivot = UIAnchor.Center;
    /// <summary>Offset of the pivot from the anchor point (or the anchors' rectangle at the pivot), reference pixels.</summary>
    public Vector2 anchoredPosition;
    /// <summary>Size beyond the anchors' rectangle, reference pixels: the whole size when the anchors meet.</summary>
    public Vector2 sizeDelta = new(100f, 100f);

    /// <summary>
    /// When set, a fixed width never passes the parent's less this margin on each side
    /// (reference pixels): a box made for the reference screen narrows in a narrow window.
    /// </summary>
    public float? fitMargin;

    /// <summary>Screen pixels, as laid out at the start of this frame (and again before drawing).</summary>
    public ScreenRect rect { get; internal set; }

    /// <summary>Fixed size at one point of the parent: the pivot is the anchor, so (0, 1) with a positive x and negative y lies inside the top-left corner.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        anchorMin = anchorMax = pivot = anchor;
        anchoredPosition = position;
        sizeDelta = size;
        return this;
    }

    /// <summary>Keeps a fixed width inside the parent, less <paramref name="margin"/> each side.</summary>
    public RectTransform FitWidth(float margin = 24f)
    {
        fitMargin = margin;
        return this;
    }

    /// <summary>Fills the parent, less these margins in reference pixels.</summary>
    public RectTransform Stretch(float left = 0f, float bottom = 0f, float right = 0f, float top = 0f)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = UIAnchor.Center;
        sizeDelta = new Vector2(-(left + right), -(bottom + top));
        anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>This widget's rectangle inside a parent's, with reference pixels scaled by <paramref name="scale"/>.</summary>
    public ScreenRect Compute(ScreenRect parent, float scale)
    {
        var pMin = parent.min;
        var pSize = parent.size;
        var aMin = pMin + pSize * anchorMin;
        var aMax = pMin + pSize * anchorMax;
        var size = aMax - aMin + sizeDelta * scale;
        if (fitMargin is float m && anchorMin.X == anchorMax.X) size.X = MathF.Max(0f, MathF.Min(size.X, pSize.X - 2f * m * scale));
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition * scale;
        var min = pivotPoint - size * pivot;
        return new ScreenRect(min.X, min.Y, size.X, size.Y);
    }
}
