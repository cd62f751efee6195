using System.Numerics;

namespace Mirvo.Engine;

/// <summary>A straight line in world space with a colour gradient from start to end.</summary>
public sealed class LineRenderer : Renderer
{
    public Vector2 start;
    public Vector2 end;
    public Color endColor = Color.white;
    public float width = 0.05f;

    protected override void Submit(DrawList list)
    {
        ref var c = ref Begin(list, DrawKind.Line);
        c.position = start;
        c.lineEnd = end;
        c.colorEnd = endColor;
        c.thickness = width;
    }
}
