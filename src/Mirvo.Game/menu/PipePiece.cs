using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.LevelMap;

/// <summary>
/// A pipe drawn by code: a curve (or a straight run) from the object's origin to
/// <see cref="end"/> in its own frame, so the mirroring and turning the map gives
/// the piece bend it the way the branch goes. It is redrawn only when it moves.
/// </summary>
public class PipePiece : Component
{
    public const int Segments = 8;
    public static readonly Color PipeColor = new(0.42f, 0.48f, 0.62f);

    /// <summary>Where the pipe ends, in the piece's own frame.</summary>
    public Vector2 end;
    /// <summary>An S-bend that leaves and arrives along the frame's y axis; straight otherwise.</summary>
    public bool curved = true;
    public float width = 0.35f;
    public Color color = PipeColor;

    private readonly LineRenderer[] lines = new LineRenderer[Segments];
    private Matrix4x4 drawnWith;
    private Vector2 drawnEnd;
    private bool drawn;

    protected override void Awake()
    {
        for (int i = 0; i < Segments; i++)
        {
            var line = world.CreateObject("Segment", transform).AddComponent<LineRenderer>();
            line.width = width;
            line.color = color;
            line.endColor = color;
            line.sortingOrder = 1;
            lines[i] = line;
        }
    }

    protected override void LateUpdate()
    {
        var m = transform.localToWorldMatrix;
        if (drawn && m == drawnWith && end == drawnEnd) return;
        drawn = true;
        drawnWith = m;
        drawnEnd = end;
        var from = WorldPoint(0);
        for (int i = 0; i < Segments; i++)
        {
            var to = WorldPoint(i + 1);
            lines[i].start = from;
            lines[i].end = to;
            from = to;
        }
    }

    /// <summary>The world position of the pipe's far end.</summary>
    public Vector3 worldEnd => transform.TransformPoint(new Vector3(end, 0f));

    private Vector2 WorldPoint(int i)
    {
        float t = i / (float)Segments;
        // Smoothstep across, linear along: the pipe leaves and arrives running along y.
        float across = curved ? t * t * (3f - 2f * t) : t;
        var p = transform.TransformPoint(new Vector3(end.X * across, end.Y * t, 0f));
        return new Vector2(p.X, p.Y);
    }
}
