/*
 * Satisfies the backend interface without drawing, through one shared instance that holds no
 * state.
 */
namespace Mirvo.Engine;

public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend instance = new();

    public bool wantsDrawing => false;

    public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen) { }
}
