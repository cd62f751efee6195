using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.CameraControl;

/// <summary>The scene's camera control. So far it only makes itself known to the game manager.</summary>
public class CameraController : Component
{
    protected override void Awake()
    {
        var gm = GameManager._instance;
        if (gm != null) gm._cameraController = this;
    }
}
