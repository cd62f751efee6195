using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>What the probe found out about the X display before raylib was let near it.</summary>
internal enum DisplayVerdict
{
    /// <summary>The server answers and speaks GLX 1.3: raylib may open its window there.</summary>
    Usable,
    /// <summary>A library the probe needs is missing, so raylib finds out by itself.</summary>
    Unsure,
    NoServer,
    NoGlx,
    /// <summary>Found by raylib's window layer, not the probe (see <see cref="X11Probe.GlfwRefusal"/>).</summary>
    NoWindowVisual,
    /// <summary>As <see cref="NoWindowVisual"/>.</summary>
    NoCoreContext,
}

/// <summary>
/// Asks the X server named by DISPLAY, before raylib does, whether it answers and speaks
/// OpenGL (GLX 1.3): raylib's window layer does not report a failed connection, it goes on
/// and crashes the process. A frame buffer or a 3.3 context the driver refuses, the layer
/// does report, in an error the host acts on before the crash (<see cref="GlfwRefusal"/>).
/// </summary>
/// <remarks>
/// Keep the probe (do not dispose it) until the window is open. An X server resets when
/// its last client leaves, and turns connections away for some tens of milliseconds
/// while it does; a probe that closed first would leave raylib to connect into that.
/// </remarks>
internal sealed unsafe class X11Probe : IDisposable
{
    /// <summary>A connection turned away by such a reset gets in on a later try; a server that is not there costs about two seconds.</summary>
    public const int ConnectAttempts = 20;
    public static readonly TimeSpan ConnectPause = TimeSpan.FromMilliseconds(100);

    // GLX 1.3 brings the frame buffer configurations raylib's window layer picks from.
    private const int GlxMinimumMinor = 3;
    // GLFW's error codes for a window it cannot make.
    private const int GlfwApiUnavailable = 0x00010006, GlfwVersionUnavailable = 0x00010007, GlfwFormatUnavailable = 0x00010009;

    /// <summary>In the order raylib's window layer tries them, so the probe asks the same driver.</summary>
    private static readonly string[] GlxLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private readonly nint x11;
    private nint display;
    private readonly nint closeDisplay;

    public DisplayVerdict verdict { get; private set; }

    private X11Probe(DisplayVerdict verdict) => this.verdict = verdict;

    private X11Probe(nint x11, nint display, nint closeDisplay)
    {
        this.x11 = x11;
        this.display = display;
        this.closeDisplay = closeDisplay;
    }

    /// <summary>Probes <paramref name="displayName"/>, or the display in DISPLAY when null.</summary>
    public static X11Probe Run(string? displayName = null)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return new X11Probe(DisplayVerdict.Unsure);
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            return new X11Probe(DisplayVerdict.Unsure);
        }

        // A null name means "the one in DISPLAY", exactly as raylib's window layer will ask.
        nint name = displayName == null ? 0 : Marshal.StringToCoTaskMemUTF8(displayName);
        nint display;
        try
        {
            display = Connect(() => ((delegate* unmanaged<nint, nint>)open)(name), ConnectAttempts, ConnectPause, Thread.Sleep);
        }
        finally
        {
            Marshal.FreeCoTaskMem(name);
        }
        if (display == 0)
        {
            NativeLibrary.Free(x11);
            return new X11Probe(DisplayVerdict.NoServer);
        }

        var probe = new X11Probe(x11, display, close);
        probe.verdict = probe.CheckOpenGl();
        return probe;
    }

    /// <summary>Tries <paramref name="open"/> up to <paramref name="attempts"/> times, pausing between tries; zero when every try failed.</summary>
    internal static nint Connect(Func<nint> open, int attempts, TimeSpan pause, Action<TimeSpan> sleep)
    {
        for (int attempt = 1; ; attempt++)
        {
            nint display = open();
            if (display != 0 || attempt >= attempts) return display;
            sleep(pause);
        }
    }

    public void Dispose()
    {
        if (display == 0) return;
        ((delegate* unmanaged<nint, int>)closeDisplay)(display);
        display = 0;
        NativeLibrary.Free(x11);
    }

    private DisplayVerdict CheckOpenGl()
    {
        // Never freed: raylib's window layer loads the same library next, and a GL
        // driver unloaded after it talked to the server may leave hooks behind.
        nint gl = 0;
        foreach (string name in GlxLibraries)
        {
            if (NativeLibrary.TryLoad(name, out gl)) break;
        }
        if (gl == 0) return DisplayVerdict.Unsure;
        if (!TryGlxExports(gl, out var glx)) return DisplayVerdict.Unsure;

        int errorBase, eventBase, major, minor;
        if (glx.queryExtension(display, &errorBase, &eventBase) == 0) return DisplayVerdict.NoGlx;
        if (glx.queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < GlxMinimumMinor)) return DisplayVerdict.NoGlx;

        // The frame buffer and the 3.3 context are raylib's to ask for: asking first would set the
        // driver up twice (a tenth of a second with a software renderer). Where they fail, the
        // window layer says so in an error (see GlfwRefusal) before it would crash.
        return DisplayVerdict.Usable;
    }

    /// <summary>
    /// What an error raylib's window layer reports while the window opens means, when it is
    /// one the layer would go on from and crash: no OpenGL, no fitting frame buffer, no 3.3
    /// context. Null for every other line.
    /// </summary>
    internal static DisplayVerdict? GlfwRefusal(string line)
    {
        const string prefix = "GLFW: Error: ";
        if (!line.StartsWith(prefix, StringComparison.Ordinal)) return null;
        int end = line.IndexOf(' ', prefix.Length);
        if (!int.TryParse(end < 0 ? line.AsSpan(prefix.Length) : line.AsSpan(prefix.Length, end - prefix.Length), out int code)) return null;
        return code switch
        {
            GlfwApiUnavailable => DisplayVerdict.NoGlx,
            GlfwVersionUnavailable => DisplayVerdict.NoCoreContext,
            GlfwFormatUnavailable => DisplayVerdict.NoWindowVisual,
            _ => null,
        };
    }

    private readonly struct GlxExports
    {
        public readonly delegate* unmanaged<nint, int*, int*, int> queryExtension;
        public readonly delegate* unmanaged<nint, int*, int*, int> queryVersion;

        public GlxExports(nint queryExtension, nint queryVersion)
        {
            this.queryExtension = (delegate* unmanaged<nint, int*, int*, int>)queryExtension;
            this.queryVersion = (delegate* unmanaged<nint, int*, int*, int>)queryVersion;
        }
    }

    private static bool TryGlxExports(nint gl, out GlxExports exports)
    {
        exports = default;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion)) return false;
        exports = new GlxExports(queryExtension, queryVersion);
        return true;
    }
}
