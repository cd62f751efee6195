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

    /// <summary>Recorded only: nothing paces a headless loop.</summary>
    public int frameRateCap { get; set; }
}
