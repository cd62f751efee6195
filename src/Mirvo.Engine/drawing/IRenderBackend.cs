namespace Mirvo.Engine;

public interface IRenderBackend
{
    /// <summary>False for backends that draw nothing; the frame loop then skips describing the frame.</summary>
    bool wantsDrawing { get; }

    void Render(DrawList list, CameraView view, Screen screen);
}
