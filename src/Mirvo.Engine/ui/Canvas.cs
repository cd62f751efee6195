namespace Mirvo.Engine;

/// <summary>
/// The root of an interface: it covers the whole window and scales its widgets from
/// reference pixels to the window's. The scale fits the reference screen into the
/// window (the smaller of the two ratios), so nothing leaves the window on a narrow
/// or a wide one; anchors keep panels at their corners. Canvases draw over the world,
/// lower sortingOrder first.
/// </summary>
public sealed class Canvas : Component
{
    public const float ReferenceWidth = 1920f;
    public const float ReferenceHeight = 1080f;

    public int sortingOrder;

    /// <summary>Screen pixels per reference pixel, as of the last layout.</summary>
    public float scaleFactor { get; internal set; } = 1f;

    /// <summary>Order in which canvases were switched on, to keep equal sort orders stable.</summary>
    internal long registration;

    /// <summary>
    /// The scale a narrow window still gets, so that text made 28 reference pixels high
    /// (the smallest the game uses) stays 14 screen pixels: a narrow window then shows less
    /// than the reference width, and layouts that care arrange themselves for it.
    /// </summary>
    public const float ReadableScale = 0.5f;

    public static float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 0f;
        float fit = MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
        // Never more than the height allows: a low window keeps everything in it.
        return MathF.Max(fit, MathF.Min(ReadableScale, screenHeight / ReferenceHeight));
    }

    /// <summary>The window's size in reference pixels at its scale: the reference screen, or narrower.</summary>
    public static System.Numerics.Vector2 ReferenceSizeOf(int screenWidth, int screenHeight)
    {
        float s = ScaleFor(screenWidth, screenHeight);
        return s > 0f ? new System.Numerics.Vector2(screenWidth / s, screenHeight / s) : new System.Numerics.Vector2(ReferenceWidth, ReferenceHeight);
    }

    protected override void OnEnable() => world.ui.Register(this);

    protected override void OnDisable() => world.ui.Unregister(this);
}
