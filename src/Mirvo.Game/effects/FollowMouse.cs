using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>
/// Glides after the pointer: each frame it covers 1 − e^(−speed·Δt) of the way to the
/// point under the pointer, so it closes in at the same pace at any frame rate.
/// </summary>
public class FollowMouse : Component
{
    public float speed = 8f;
    /// <summary>How far in front of the main camera the followed point lies.</summary>
    public float distanceFromCamera = 5f;

    protected override void Update()
    {
        var cam = world.mainCamera;
        if (cam == null) return;
        var pointer = world.input.mousePosition;
        var target = cam.ScreenToWorldPoint(new Vector3(pointer.X, pointer.Y, distanceFromCamera));
        float blend = 1f - MathF.Exp(-speed * world.clock.deltaTime);
        transform.position = Vector3.Lerp(transform.position, target, blend);
    }
}
