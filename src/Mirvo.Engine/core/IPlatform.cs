namespace Mirvo.Engine;

/// <summary>What the game asks of the device beyond drawing, input and sound.</summary>
public interface IPlatform
{
    /// <summary>Keep the display from dimming or sleeping while the game runs.</summary>
    void KeepScreenAwake(bool value);

    /// <summary>Whether touches also count as mouse clicks.</summary>
    bool simulateMouseWithTouches { get; set; }

    /// <summary>Short vibration, in milliseconds; does nothing where the device cannot vibrate.</summary>
    void Vibrate(long milliseconds);

    string versionText { get; }

    /// <summary>
    /// Borderless fullscreen on the monitor the window is on; false is the window again, at
    /// the size and place it had. The screen's size follows in the next frame, as for a resize.
    /// </summary>
    bool fullscreen { get; set; }

    /// <summary>Ask the platform to reclaim memory no longer in use.</summary>
    void ReclaimMemory();

    /// <summary>
    /// Frames a second the loop is held to when the screen does not hold it: 0 automatic (the
    /// screen's refresh rate, 60 where unknown, only when vsync is off or not honoured), -1 none,
    /// above 0 that rate always (kept between 15 and 1000). The settings file's "frameLimit" carries it.
    /// </summary>
    int frameRateCap { get; set; }
}
