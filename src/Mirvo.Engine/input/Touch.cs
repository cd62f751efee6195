using System.Numerics;

namespace Mirvo.Engine;

/// <summary>One finger on the screen; position in pixels, origin bottom left, y up.</summary>
public readonly record struct Touch(int fingerId, TouchPhase phase, Vector2 position, Vector2 deltaPosition);
