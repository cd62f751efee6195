namespace Mirvo.Engine;

/// <summary>Size of the window's drawing area in pixels, set by the host every frame.</summary>
public sealed class Screen
{
    public int width = 1280;
    public int height = 720;
    public float dpiScale = 1f;
}
