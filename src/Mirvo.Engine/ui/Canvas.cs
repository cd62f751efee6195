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

    public static float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 0f;
        return MathF.Min(screenWidth / ReferenceWidth, screenHeight / ReferenceHeight);
    }

    protected override void OnEnable() => world.ui.Register(this);

    protected override void OnDisable() => world.ui.Unregister(this);
}
