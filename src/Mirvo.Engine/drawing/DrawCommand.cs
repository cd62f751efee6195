using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// One thing to draw, in world units. A plain struct in a reused array, so
/// describing a frame allocates nothing.
/// </summary>
public struct DrawCommand
{
    public DrawKind kind;
    public int sortingLayer;
    public int sortingOrder;
    /// <summary>World position of the shape's pivot.</summary>
    public Vector2 position;
    /// <summary>Rotation about the pivot, degrees, counter-clockwise.</summary>
    public float rotation;
    /// <summary>Size in world units (rectangles, sprites); a circle's diameter is size.x.</summary>
    public Vector2 size;
    /// <summary>0..1 within the shape; (0.5, 0.5) is the centre.</summary>
    public Vector2 pivot;
    public Color color;
    /// <summary>End colour of a line's gradient.</summary>
    public Color colorEnd;
    public Vector2 lineEnd;
    public float thickness;
    public Sprite? sprite;
    public string? text;
    public bool flipX;
    public bool flipY;
    public SpriteMaskInteraction maskInteraction;
}
