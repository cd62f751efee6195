namespace Mirvo.Engine;

/// <summary>The outline of a <see cref="TriggerArea"/>, in world units, never rotated.</summary>
public enum TriggerShape
{
    Circle = 0,
    Box = 1,
}
