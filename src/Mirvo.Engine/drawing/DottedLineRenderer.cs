using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A line through a list of points, drawn as round dots, relative to the object's
/// position. Its gradient has one fixed key per point and no blending: the segment
/// that ends at point i shows key i's colour, and so does the dot on point i.
/// The buffers grow once and are reused, so neither changing nor drawing it allocates.
/// </summary>
public sealed class DottedLineRenderer : Renderer
{
    /// <summary>Diameter of a dot, world units.</summary>
    public float dotSize = 0.14f;
    /// <summary>Distance between dots along a segment, world units; each point carries a dot of its own.</summary>
    public float dotSpacing = 0.25f;

    private Vector3[] points = new Vector3[8];
    private Color[] keyColors = new Color[8];
    private float[] keyTimes = new float[8];
    private int keyCount;

    public int positionCount { get; private set; }

    public int colorKeyCount => keyCount;

    /// <summary>Sets how many points the line has; new ones start at the origin, white.</summary>
    public void SetPositionCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureCapacity(count);
        for (int i = positionCount; i < count; i++) points[i] = Vector3.Zero;
        positionCount = count;
    }

    public void SetPosition(int index, Vector3 position) => points[CheckPoint(index)] = position;

    public Vector3 GetPosition(int index) => points[CheckPoint(index)];

    /// <summary>Sets how many keys the gradient has; keys are then set in time order.</summary>
    public void SetColorKeyCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureCapacity(count);
        for (int i = keyCount; i < count; i++) (keyColors[i], keyTimes[i]) = (Color.white, 0f);
        keyCount = count;
    }

    public void SetColorKey(int index, Color keyColor, float time)
    {
        CheckKey(index);
        keyColors[index] = keyColor;
        keyTimes[index] = time;
    }

    public Color GetColorKey(int index) => keyColors[CheckKey(index)];

    public float GetColorKeyTime(int index) => keyTimes[CheckKey(index)];

    /// <summary>
    /// The gradient at time t (0..1), without blending: the first key at or after t,
    /// the last key beyond the last time, the renderer's colour when there are no keys.
    /// </summary>
    public Color Evaluate(float t)
    {
        if (keyCount == 0) return color;
        for (int i = 0; i < keyCount; i++)
        {
            if (t <= keyTimes[i]) return keyColors[i];
        }
        return keyColors[keyCount - 1];
    }

    /// <summary>The colour the point (and the segment that ends at it) is drawn in.</summary>
    public Color PointColor(int index)
    {
        CheckPoint(index);
        int last = positionCount - 1;
        return Evaluate(last == 0 ? 0f : (float)index / last);
    }

    protected override void Submit(DrawList list)
    {
        if (positionCount == 0) return;
        var origin = transform.position;
        var from = Flat(origin + points[0]);
        Dot(list, from, PointColor(0));
        for (int i = 1; i < positionCount; i++)
        {
            var to = Flat(origin + points[i]);
            var c = PointColor(i);
            float length = Vector2.Distance(from, to);
            int between = dotSpacing > 0f ? (int)MathF.Floor(length / dotSpacing - 0.001f) : 0;
            for (int k = 1; k <= between; k++) Dot(list, Vector2.Lerp(from, to, k * dotSpacing / length), c);
            Dot(list, to, c);
            from = to;
        }
    }

    private void Dot(DrawList list, Vector2 at, Color c)
    {
        ref var d = ref Begin(list, DrawKind.Circle);
        d.position = at;
        d.color = new Color(c.r * color.r, c.g * color.g, c.b * color.b, c.a * color.a);
        d.size = new Vector2(dotSize, dotSize);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private void EnsureCapacity(int count)
    {
        if (count <= points.Length && count <= keyColors.Length) return;
        int size = Math.Max(count, points.Length * 2);
        Array.Resize(ref points, size);
        Array.Resize(ref keyColors, size);
        Array.Resize(ref keyTimes, size);
    }

    private int CheckPoint(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index;
    }

    private int CheckKey(int index)
    {
        if ((uint)index >= (uint)keyCount) throw new ArgumentOutOfRangeException(nameof(index));
        return index;
    }
}
