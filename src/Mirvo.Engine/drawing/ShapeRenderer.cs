using System.Numerics;

namespace Mirvo.Engine;

/// <summary>A filled rectangle or circle: placeholder art and simple effects.</summary>
public sealed class ShapeRenderer : Renderer
{
    public ShapeKind shape = ShapeKind.Rectangle;
    /// <summary>World units before the transform's scale; a circle's diameter is size.x.</summary>
    public Vector2 size = Vector2.One;

    protected override void Submit(DrawList list)
    {
        ref var c = ref Begin(list, shape == ShapeKind.Circle ? DrawKind.Circle : DrawKind.Rectangle);
        c.size = size * WorldScale2D;
    }
}
