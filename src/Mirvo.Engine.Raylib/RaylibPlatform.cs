using System.Reflection;

namespace Mirvo.Engine.Raylib;

/// <summary>The desktop's answers to what the game asks of the device.</summary>
public sealed class RaylibPlatform : IPlatform
{
    /// <summary>Desktop screensavers are the OS's business (and raylib has no call for them), so this does nothing.</summary>
    public void KeepScreenAwake(bool value) { }

    /// <summary>Kept for the game to read; desktop windows report no touches to mix in.</summary>
    public bool simulateMouseWithTouches { get; set; } = true;

    /// <summary>Desktops cannot vibrate.</summary>
    public void Vibrate(long milliseconds) { }

    public string versionText { get; } = ReadVersion();

    public void ReclaimMemory() => GC.Collect();

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(RaylibPlatform).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational)) return informational;
        return assembly.GetName().Version?.ToString() ?? "0";
    }
}
