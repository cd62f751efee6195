using Mirvo.Engine;

namespace Mirvo.FrameRate;

/// <summary>
/// Asks for the frame to be described (renderers submit, the list is sorted, the interface
/// laid out) and then throws it away, so the drawing side's cost is measured without a window.
/// </summary>
public sealed class DiscardBackend : IRenderBackend
{
    public bool wantsDrawing => true;

    public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen) { }
}
