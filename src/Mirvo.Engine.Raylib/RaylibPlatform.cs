using System.Reflection;

namespace Mirvo.Engine.Raylib;

/// <summary>The desktop's answers to what the game asks of the device.</summary>
public sealed class RaylibPlatform : IPlatform
{
    /// <summary>Desktop screensavers are the OS's business (and raylib has no call for them), so this does nothing.</summary>
    public void KeepScreenAwake(bool value) { }

    /// <summary>Kept for the game to read; desktop windows report no touches to mix in.</summary>
    public bool simulateMouseWithTouches { get; set; } = true;

    /// <summary>
    /// A desktop has no motor of its own; a connected gamepad rumbles instead, and
    /// without one nothing happens. A driver that refuses must never stop the game.
    /// </summary>
    public void Vibrate(long milliseconds)
    {
        if (milliseconds <= 0) return;
        try
        {
            for (int pad = 0; pad < 4; pad++)
            {
                if (Raylib_cs.Raylib.IsGamepadAvailable(pad)) Raylib_cs.Raylib.SetGamepadVibration(pad, 0.6f, 0.6f, milliseconds / 1000f);
            }
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            Log.Warning($"Gamepad vibration is not available: {e.Message}");
        }
    }

    public string versionText { get; } = ReadVersion();

    /// <summary>
    /// Called as a level is set up: a full, compacting collection that also hands the freed
    /// memory back to the system, so what the loading (and the start-up's baking) left behind
    /// does not stay resident for the whole level. The C heap is trimmed too: raylib's images,
    /// the font's glyphs and the driver's shader builds are freed there, but malloc keeps freed
    /// pages resident unless asked to give them back.
    /// </summary>
    public void ReclaimMemory()
    {
        System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        NativeHeap.Trim();
        // A level's first frames build the drawing states it needs (a software renderer
        // compiles each one), which leaves freed blocks in the C heap: trimmed again once
        // they are drawn, off the game's thread (~1.5 MB).
        _ = Task.Delay(TimeSpan.FromSeconds(2)).ContinueWith(static _ => NativeHeap.Trim(), TaskScheduler.Default);
    }

    /// <summary>Read by the host every frame (see FrameLimiter), so a change takes effect at once.</summary>
    public int frameRateCap { get; set; }

    private bool borderless;
    private int windowX, windowY, windowWidth, windowHeight;
    // The first scene is set up on another thread while the window opens; a fullscreen it
    // asks for then is kept here and made on the game's thread once the window is up.
    private bool windowOpen;
    private bool? wanted;

    /// <summary>The window is open and this is the game's thread: a fullscreen asked for before is made now.</summary>
    public void WindowOpened()
    {
        windowOpen = true;
        if (wanted is bool on)
        {
            wanted = null;
            fullscreen = on;
        }
    }

    /// <summary>
    /// raylib's borderless window covers the monitor the window is on. Its own way back does
    /// not always land where the window was (some window managers move it), so the size and
    /// place are kept here and put back.
    /// </summary>
    public bool fullscreen
    {
        get => wanted ?? borderless;
        set
        {
            if (!windowOpen)
            {
                wanted = value;
                return;
            }
            if (value == borderless || !Raylib_cs.Raylib.IsWindowReady()) return;
            if (value)
            {
                var at = Raylib_cs.Raylib.GetWindowPosition();
                windowX = (int)at.X;
                windowY = (int)at.Y;
                windowWidth = Raylib_cs.Raylib.GetScreenWidth();
                windowHeight = Raylib_cs.Raylib.GetScreenHeight();
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
                int monitor = Raylib_cs.Raylib.GetCurrentMonitor();
                Log.Info($"Fullscreen on monitor {monitor} ({Raylib_cs.Raylib.GetMonitorWidth(monitor)}x{Raylib_cs.Raylib.GetMonitorHeight(monitor)}).");
            }
            else
            {
                Raylib_cs.Raylib.ToggleBorderlessWindowed();
                if (windowWidth > 0 && windowHeight > 0)
                {
                    Raylib_cs.Raylib.SetWindowSize(windowWidth, windowHeight);
                    Raylib_cs.Raylib.SetWindowPosition(windowX, windowY);
                }
                Log.Info($"Back to the window ({windowWidth}x{windowHeight}).");
            }
            borderless = value;
        }
    }

    private static string ReadVersion()
    {
        var assembly = Assembly.GetEntryAssembly() ?? typeof(RaylibPlatform).Assembly;
        var informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            // The build appends the whole commit hash; seven characters name it well enough.
            int plus = informational.IndexOf('+');
            return plus >= 0 && informational.Length > plus + 8 ? informational[..(plus + 8)] : informational;
        }
        return assembly.GetName().Version?.ToString() ?? "0";
    }
}
