namespace Mirvo.Engine;

public interface IRenderBackend
{
    /// <summary>False for backends that draw nothing; the frame loop then skips describing the frame.</summary>
    bool wantsDrawing { get; }

    /// <summary>Draws the world's list through the camera, then the interface's list over it in screen pixels.</summary>
    void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen);
}
