using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A shape or sprite of a <see cref="VideoShot"/> that may move, grow, turn and
/// change colour between two moments of its shot (fractions of the shot).
/// </summary>
public sealed class VideoElement
{
    public readonly ShapeKind shape;
    public readonly Sprite? sprite;
    public Vector2 position, positionEnd;
    public Vector2 size, sizeEnd;
    public Color color, colorEnd;
    /// <summary>Degrees, counter-clockwise.</summary>
    public float rotation, rotationEnd;
    /// <summary>When the change starts and ends, as fractions of the shot.</summary>
    public float from, to = 1f;
    /// <summary>Eases in and out instead of moving at a steady pace.</summary>
    public bool smooth = true;

    internal VideoElement(ShapeKind shape, Sprite? sprite, Vector2 position, Vector2 size, Color color)
    {
        this.shape = shape;
        this.sprite = sprite;
        this.position = positionEnd = position;
        this.size = sizeEnd = size;
        this.color = colorEnd = color;
    }

    public VideoElement MoveTo(Vector2 end)
    {
        positionEnd = end;
        return this;
    }

    public VideoElement ResizeTo(Vector2 end)
    {
        sizeEnd = end;
        return this;
    }

    public VideoElement ResizeTo(float diameter) => ResizeTo(new Vector2(diameter, diameter));

    public VideoElement FadeTo(Color end)
    {
        colorEnd = end;
        return this;
    }

    public VideoElement Turn(float startDegrees, float endDegrees)
    {
        rotation = startDegrees;
        rotationEnd = endDegrees;
        return this;
    }

    /// <summary>Limits the change to part of the shot; before it the element rests at its start, after it at its end.</summary>
    public VideoElement During(float start, float end, bool eased = true)
    {
        from = start;
        to = end;
        smooth = eased;
        return this;
    }

    /// <summary>How far the change has come at a fraction of the shot, 0..1.</summary>
    public float Progress(float shotFraction)
    {
        float span = to - from;
        float t = span <= 0f ? (shotFraction >= from ? 1f : 0f) : Math.Clamp((shotFraction - from) / span, 0f, 1f);
        return smooth ? t * t * (3f - 2f * t) : t;
    }
}
