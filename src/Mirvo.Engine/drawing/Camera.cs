using System.Numerics;

namespace Mirvo.Engine;

/// <summary>An orthographic camera looking down the z axis.</summary>
public sealed class Camera : Component
{
    public float orthographicSize = 5f;
    public Color backgroundColor = CameraView.Default.background;
    public bool isMain = true;
    public float nearClipPlane = 0.3f;
    /// <summary>Below 1 nothing of the scene is drawn (a video covers the screen then).</summary>
    public float farClipPlane = 1000f;
    /// <summary>Layers not drawn by this camera.</summary>
    public readonly HashSet<int> hiddenLayers = new();

    public CameraView view
    {
        get
        {
            var p = transform.position;
            return new CameraView(new Vector2(p.X, p.Y), orthographicSize, backgroundColor);
        }
    }

    public float aspect => world.screen.height == 0 ? 1f : world.screen.width / (float)world.screen.height;

    internal bool Draws(int layer) => farClipPlane >= 1f && !hiddenLayers.Contains(layer);

    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var w = view.ScreenToWorld(new Vector2(screen.X, screen.Y), world.screen.width, world.screen.height);
        return new Vector3(w.X, w.Y, transform.position.Z + screen.Z);
    }

    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        var s = view.WorldToScreen(new Vector2(worldPoint.X, worldPoint.Y), world.screen.width, world.screen.height);
        return new Vector3(s.X, s.Y, worldPoint.Z - transform.position.Z);
    }

    /// <summary>Viewport (0..1 both ways, origin bottom left) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport) =>
        ScreenToWorldPoint(new Vector3(viewport.X * world.screen.width, viewport.Y * world.screen.height, viewport.Z));
}
