namespace Mirvo.Engine;

public sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend instance = new();

    public bool wantsDrawing => false;

    public void Render(DrawList list, CameraView view, Screen screen) { }
}
