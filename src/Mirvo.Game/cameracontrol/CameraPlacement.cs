using Mirvo.Engine;

namespace Mirvo.Game.CameraControl;

/// <summary>
/// Placed by a level designer: where the level camera starts (and returns to),
/// and how close it comes when it focuses. The level loader hands both to the camera.
/// </summary>
public class CameraPlacement : Component
{
    /// <summary>The view size (half height in cells) at full zoom.</summary>
    public float maxZoom = CameraController.DefaultMaxZoom;
}
