namespace Mirvo.Engine;

public enum DrawKind
{
    Sprite,
    Rectangle,
    Circle,
    Line,
    Text,
}
