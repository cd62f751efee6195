namespace Mirvo.Engine;

public enum DrawKind
{
    Sprite,
    Rectangle,
    Circle,
    Line,
    Text,
    /// <summary>Textured triangles in world units: a skinned sprite.</summary>
    Mesh,
    /// <summary>A sprite mask's shape; only in <see cref="DrawList"/>'s mask list.</summary>
    Mask,
}
