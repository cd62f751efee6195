using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.LevelMap;

/// <summary>
/// A pipe drawn by code: a curve (or a straight run) from the object's origin to
/// <see cref="end"/> in its own frame, so the mirroring and turning the map gives
/// the piece bend it the way the branch goes. A copper tube: a dark outline, the
/// body, and a shine along the side toward the light, with round joints between its
/// segments so the bends stay smooth. It is redrawn only when it moves.
/// </summary>
public class PipePiece : Component
{
    public const int Segments = 8;
    public static readonly Color PipeColor = MapArt.pipeBody;

    /// <summary>Where the pipe ends, in the piece's own frame.</summary>
    public Vector2 end;
    /// <summary>An S-bend that leaves and arrives along the frame's y axis; straight otherwise.</summary>
    public bool curved = true;
    public float width = 0.35f;
    public Color color = PipeColor;

    private const float OutlineWidth = 0.09f;
    private static readonly Vector2 light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));

    private readonly LineRenderer[] outline = new LineRenderer[Segments];
    private readonly LineRenderer[] body = new LineRenderer[Segments];
    private readonly LineRenderer[] shine = new LineRenderer[Segments];
    private readonly ShapeRenderer[] outlineJoints = new ShapeRenderer[Segments - 1];
    private readonly ShapeRenderer[] bodyJoints = new ShapeRenderer[Segments - 1];
    private Matrix4x4 drawnWith;
    private Vector2 drawnEnd;
    private bool drawn;

    protected override void Awake()
    {
        for (int i = 0; i < Segments; i++)
        {
            outline[i] = Line(width + OutlineWidth, MapArt.pipeOutline, -2);
            body[i] = Line(width, color, -1);
            shine[i] = Line(width * 0.22f, MapArt.pipeShine.WithAlpha(0.8f), 0);
        }
        for (int i = 0; i < Segments - 1; i++)
        {
            outlineJoints[i] = Joint(width + OutlineWidth, MapArt.pipeOutline, -2);
            bodyJoints[i] = Joint(width, color, -1);
        }
    }

    private LineRenderer Line(float w, Color c, int order)
    {
        var line = world.CreateObject("Segment", transform).AddComponent<LineRenderer>();
        line.width = w;
        line.color = c;
        line.endColor = c;
        line.sortingOrder = order;
        return line;
    }

    private ShapeRenderer Joint(float w, Color c, int order)
    {
        var joint = world.CreateObject("Joint", transform).AddComponent<ShapeRenderer>();
        joint.shape = ShapeKind.Circle;
        joint.size = new Vector2(w, w);
        joint.color = c;
        joint.sortingOrder = order;
        return joint;
    }

    protected override void LateUpdate()
    {
        var m = transform.localToWorldMatrix;
        if (drawn && m == drawnWith && end == drawnEnd) return;
        drawn = true;
        drawnWith = m;
        drawnEnd = end;
        var from = WorldPoint(0);
        float shineOffset = width * 0.2f;
        for (int i = 0; i < Segments; i++)
        {
            var to = WorldPoint(i + 1);
            outline[i].start = body[i].start = from;
            outline[i].end = body[i].end = to;
            // The shine runs along the side that faces the light.
            var along = to - from;
            var side = along.LengthSquared() > 1e-12f ? Vector2.Normalize(new Vector2(-along.Y, along.X)) : Vector2.Zero;
            if (Vector2.Dot(side, light) < 0f) side = -side;
            shine[i].start = from + side * shineOffset;
            shine[i].end = to + side * shineOffset;
            if (i < Segments - 1)
            {
                var local = LocalPoint(i + 1);
                outlineJoints[i].transform.localPosition = local;
                bodyJoints[i].transform.localPosition = local;
            }
            from = to;
        }
    }

    /// <summary>The world position of the pipe's far end.</summary>
    public Vector3 worldEnd => transform.TransformPoint(new Vector3(end, 0f));

    private Vector3 LocalPoint(int i)
    {
        float t = i / (float)Segments;
        // Smoothstep across, linear along: the pipe leaves and arrives running along y.
        float across = curved ? t * t * (3f - 2f * t) : t;
        return new Vector3(end.X * across, end.Y * t, 0f);
    }

    private Vector2 WorldPoint(int i)
    {
        var p = transform.TransformPoint(LocalPoint(i));
        return new Vector2(p.X, p.Y);
    }
}
