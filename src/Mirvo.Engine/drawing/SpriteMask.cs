using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A shape that clips renderers whose <see cref="Renderer.maskInteraction"/> asks for it:
/// the sprite's pixels with alpha above <see cref="alphaCutoff"/>, centred on the object
/// and placed by its world position, rotation about z and lossy scale. A scale of (0, 0)
/// covers nothing. Only enabled masks on active objects count.
/// </summary>
public sealed class SpriteMask : Component
{
    public Sprite? sprite;
    public float alphaCutoff = 0.2f;

    /// <summary>
    /// When false the mask clips every renderer that asks; when true only those on
    /// <see cref="sortingLayer"/> whose order lies in (backSortingOrder, frontSortingOrder],
    /// so two characters' masks leave each other's parts alone.
    /// </summary>
    public bool isCustomRangeActive;
    public int frontSortingOrder;
    public int backSortingOrder;
    /// <summary>The layer the custom range counts in.</summary>
    public int sortingLayer = SortingLayers.Default;

    /// <summary>Whether a renderer at this layer and order is clipped by this mask.</summary>
    public bool Affects(int rendererLayer, int rendererOrder) =>
        Affects(isCustomRangeActive, sortingLayer, backSortingOrder, frontSortingOrder, rendererLayer, rendererOrder);

    /// <summary>The range rule on its own, as the drawing backends apply it to mask commands.</summary>
    public static bool Affects(bool isCustomRangeActive, int maskLayer, int backSortingOrder, int frontSortingOrder, int rendererLayer, int rendererOrder) =>
        !isCustomRangeActive || (rendererLayer == maskLayer && rendererOrder > backSortingOrder && rendererOrder <= frontSortingOrder);

    /// <summary>Whether this mask, where it stands now, covers the world point (false when it does not count).</summary>
    public bool Contains(Vector2 worldPoint)
    {
        if (!isActiveAndEnabled || sprite == null) return false;
        var p = transform.position;
        var s = transform.lossyScale;
        return Covers(sprite, alphaCutoff, new Vector2(p.X, p.Y), transform.eulerAngles.Z, sprite.worldSize * new Vector2(s.X, s.Y), worldPoint);
    }

    /// <summary>
    /// The alpha test for a picture of the given world size centred on position and turned
    /// by rotation (degrees, counter-clockwise): what the backends write as the mask's shape.
    /// </summary>
    public static bool Covers(Sprite sprite, float alphaCutoff, Vector2 position, float rotation, Vector2 size, Vector2 worldPoint)
    {
        if (!(size.X != 0f && size.Y != 0f) || !float.IsFinite(size.X) || !float.IsFinite(size.Y)) return false;
        var d = worldPoint - position;
        float r = -rotation * (MathF.PI / 180f);
        float cos = MathF.Cos(r), sin = MathF.Sin(r);
        var local = new Vector2(d.X * cos - d.Y * sin, d.X * sin + d.Y * cos);
        // 0..1 across the picture, v from its top row; a negative size mirrors it.
        float u = local.X / size.X + 0.5f;
        float v = 0.5f - local.Y / size.Y;
        if (!(u >= 0f && u < 1f && v >= 0f && v < 1f)) return false;
        int x = Math.Min((int)(u * sprite.width), sprite.width - 1);
        int y = Math.Min((int)(v * sprite.height), sprite.height - 1);
        return sprite.AlphaAt(y * sprite.width + x) > alphaCutoff;
    }

    internal void SubmitTo(DrawList list)
    {
        var s = sprite;
        if (s == null) return;
        var scale = transform.lossyScale;
        var size = s.worldSize * new Vector2(scale.X, scale.Y);
        if (!(size.X != 0f && size.Y != 0f)) return;
        ref var c = ref list.AddMask();
        c.kind = DrawKind.Mask;
        c.sprite = s;
        var p = transform.position;
        c.position = new Vector2(p.X, p.Y);
        c.rotation = transform.eulerAngles.Z;
        c.size = size;
        c.pivot = new Vector2(0.5f, 0.5f);
        c.color = Color.white;
        c.alphaCutoff = alphaCutoff;
        c.isCustomRangeActive = isCustomRangeActive;
        c.frontSortingOrder = frontSortingOrder;
        c.backSortingOrder = backSortingOrder;
        c.sortingLayer = sortingLayer;
    }
}
