namespace Mirvo.Engine;

/// <summary>
/// A picture made by the game's own code: RGBA pixels, a byte a channel, top row first,
/// and how many pixels make one world unit. The drawing backend uploads it once, on first
/// use, straight from these bytes; a picture that only the screen ever reads can let go of
/// them once it is on the graphics card (<see cref="dropPixelsAfterUpload"/>).
/// </summary>
public sealed class Sprite
{
    private static int nextId;

    public readonly int id = Interlocked.Increment(ref nextId);
    public readonly string name;
    public readonly int width;
    public readonly int height;
    public float pixelsPerUnit = 100f;

    /// <summary>Set by whoever makes a picture that nothing reads back (not a mask, not a mesh's outline): the backend drops the bytes after the upload.</summary>
    public bool dropPixelsAfterUpload;

    private byte[]? _rgba;

    /// <summary>Takes the colours over as bytes; the array is not kept.</summary>
    public Sprite(string name, int width, int height, Color[] pixels)
        : this(name, width, height, ToBytes(pixels, width, height))
    {
    }

    /// <summary>Keeps <paramref name="rgba"/> (four bytes a pixel) as the picture's own; the caller must not change it afterwards.</summary>
    public Sprite(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixel count does not match the size.", nameof(rgba));
        this.name = name;
        this.width = width;
        this.height = height;
        _rgba = rgba;
    }

    /// <summary>Size in world units.</summary>
    public System.Numerics.Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    /// <summary>False once the bytes were dropped after the upload.</summary>
    public bool hasPixels => _rgba != null;

    /// <summary>The bytes, four a pixel, for the backend's upload (which may change the colour of clear pixels, never their alpha).</summary>
    public byte[] rgba => _rgba ?? throw Dropped();

    public float AlphaAt(int index) => rgba[index * 4 + 3] / 255f;

    public Color PixelAt(int index)
    {
        var b = rgba;
        int i = index * 4;
        return Color.FromBytes(b[i], b[i + 1], b[i + 2], b[i + 3]);
    }

    /// <summary>The pixels as colours, a fresh array each call: for tools and tests, never a frame.</summary>
    public Color[] ReadPixels()
    {
        var pixels = new Color[width * height];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = PixelAt(i);
        return pixels;
    }

    /// <summary>Whether the backend has already spread colour into the clear pixels (done once, at the first upload).</summary>
    public bool bledForSmoothing { get; set; }

    public void DropPixels() => _rgba = null;

    public static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);

    private static byte[] ToBytes(Color[] pixels, int width, int height)
    {
        if (pixels.Length != width * height) throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        var rgba = new byte[pixels.Length * 4];
        for (int i = 0; i < pixels.Length; i++) Write(rgba, i, pixels[i]);
        return rgba;
    }

    public static void Write(byte[] rgba, int index, Color c)
    {
        int i = index * 4;
        rgba[i] = ToByte(c.r);
        rgba[i + 1] = ToByte(c.g);
        rgba[i + 2] = ToByte(c.b);
        rgba[i + 3] = ToByte(c.a);
    }

    private InvalidOperationException Dropped() =>
        new($"The picture \"{name}\" let go of its pixels after its upload, but something reads them; it must not set dropPixelsAfterUpload.");
}
