/*
 * ShapeRenderer submits a circle command for Circle and a rectangle otherwise.
 */
namespace Mirvo.Engine;

public enum ShapeKind
{
    Rectangle,
    Circle,
}
