using System.Numerics;

namespace Mirvo.Engine;

/// <summary>What an orthographic camera shows: its centre and half its height in world units.</summary>
public readonly record struct CameraView(Vector2 position, float orthographicSize, Color background)
{
    public static readonly CameraView Default = new(Vector2.Zero, 5f, new Color(0.08f, 0.09f, 0.12f));

    /// <summary>Pixels per world unit on a screen of this height.</summary>
    public float PixelsPerUnit(int screenHeight) => screenHeight / (2f * orthographicSize);

    /// <summary>Screen pixels (origin bottom left, y up) to world units.</summary>
    public Vector2 ScreenToWorld(Vector2 screenPoint, int screenWidth, int screenHeight)
    {
        float ppu = PixelsPerUnit(screenHeight);
        return new Vector2(position.X + (screenPoint.X - screenWidth / 2f) / ppu, position.Y + (screenPoint.Y - screenHeight / 2f) / ppu);
    }

    public Vector2 WorldToScreen(Vector2 world, int screenWidth, int screenHeight)
    {
        float ppu = PixelsPerUnit(screenHeight);
        return new Vector2(screenWidth / 2f + (world.X - position.X) * ppu, screenHeight / 2f + (world.Y - position.Y) * ppu);
    }
}
