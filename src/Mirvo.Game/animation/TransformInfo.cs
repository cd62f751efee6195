using System.Numerics;

namespace Mirvo.Game.Animation;

/// <summary>
/// The pose of one bone: local position, local rotation as Euler angles in
/// degrees (z, then x, then y) and local scale. Copied by value, so a pose read
/// from a bone stays put while the bone moves on.
/// </summary>
public record struct TransformInfo(Vector3 position, Vector3 rotation, Vector3 scale)
{
    /// <summary>At the parent's origin, unturned, at full size.</summary>
    public static TransformInfo identity => new(Vector3.Zero, Vector3.Zero, Vector3.One);
}
