namespace Mirvo.Engine;

/// <summary>
/// A picture made by the game's own code: RGBA pixels, top row first, and how many
/// pixels make one world unit. The drawing backend uploads it once, on first use.
/// </summary>
public sealed class Sprite
{
    private static int nextId;

    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly string name;
    public readonly int width;
    public readonly int height;
    public readonly Color[] pixels;
    public float pixelsPerUnit = 100f;

    public Sprite(string name, int width, int height, Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixels = pixels;
    }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);
}
