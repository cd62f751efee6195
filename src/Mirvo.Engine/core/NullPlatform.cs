namespace Mirvo.Engine;

/// <summary>The platform of tests and tools: it records what was asked and does nothing.</summary>
public sealed class NullPlatform : IPlatform
{
    public bool screenKeptAwake;
    public int vibrations;
    public int reclaims;

    public void KeepScreenAwake(bool value) => screenKeptAwake = value;

    public bool simulateMouseWithTouches { get; set; } = true;

    public void Vibrate(long milliseconds) => vibrations++;

    public string versionText => typeof(NullPlatform).Assembly.GetName().Version?.ToString() ?? "0";

    public void ReclaimMemory() => reclaims++;

    /// <summary>Only recorded: a headless world has no window to fill the screen with.</summary>
    public bool fullscreen
    {
        get => _fullscreen;
        set
        {
            _fullscreen = value;
            fullscreenChanges++;
        }
    }

    private bool _fullscreen;

    /// <summary>How often fullscreen was set, either way.</summary>
    public int fullscreenChanges;

    /// <summary>Recorded only: nothing paces a headless loop.</summary>
    public int frameRateCap { get; set; }
}
