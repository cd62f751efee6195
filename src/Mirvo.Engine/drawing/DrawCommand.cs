using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// One thing to draw, in world units. A plain struct in a reused array, so
/// describing a frame allocates nothing.
/// The interface's list (<see cref="World.interfaceDrawList"/>) holds the same
/// commands in screen pixels (origin bottom left, y up) instead: there position is
/// the bottom-left corner of the rectangle, size its size, and rotation is not used.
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

    // Meshes only: vertices in world units, texture coordinates (0..1, (0, 0) the picture's
    // top-left) and triangles as threes of vertex indices. Valid until the next frame.
    public ReadOnlyMemory<Vector2> meshVertices;
    public ReadOnlyMemory<Vector2> meshUvs;
    public ReadOnlyMemory<int> meshTriangles;

    // Masks only (see SpriteMask): the alpha below which the picture does not cover,
    // and the sorting orders it clips when isCustomRangeActive.
    public float alphaCutoff;
    public bool isCustomRangeActive;
    public int frontSortingOrder;
    public int backSortingOrder;

    // Interface commands only.
    /// <summary>Rounds a rectangle's corners, in pixels; 0 is square.</summary>
    public float cornerRadius;
    /// <summary>Above 0, a rectangle is drawn as an outline this many pixels wide.</summary>
    public float outline;
    /// <summary>Height of a line of text, in pixels.</summary>
    public float fontSize;
    /// <summary>Where text sits in its rectangle: (0, 0) bottom left, (0.5, 0.5) centre, (1, 1) top right.</summary>
    public Vector2 textAlignment;
    /// <summary>Breaks text between words to fit the rectangle's width.</summary>
    public bool wrap;
}
