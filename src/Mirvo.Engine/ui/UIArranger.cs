using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Arranges the widgets under its object for the room it gets: called while laying out,
/// before its children are, with its rectangle's size in reference pixels (on a canvas,
/// the window's). A layout that would not fit a narrow window moves its parts here.
/// </summary>
public abstract class UIArranger : Component
{
    protected internal abstract void Arrange(Vector2 size);
}
