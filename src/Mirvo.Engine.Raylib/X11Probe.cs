using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>What the probe found out about the X display before raylib was let near it.</summary>
internal enum DisplayVerdict
{
    /// <summary>A window with an OpenGL 3.3 core context can open there.</summary>
    Usable,
    /// <summary>A library the probe needs is missing, so raylib finds out by itself.</summary>
    Unsure,
    NoServer,
    NoGlx,
    NoWindowVisual,
    NoCoreContext,
}

/// <summary>
/// Asks the X server named by DISPLAY, before raylib does, whether a window with an
/// OpenGL 3.3 context can open there: raylib's window layer does not report a failed
/// connection or a missing context, it goes on and crashes the process.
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
    private const int GlxRenderType = 0x8011;
    private const int GlxRgbaBit = 0x1;
    private const int GlxDrawableType = 0x8010;
    private const int GlxWindowBit = 0x1;
    private const int GlxDoubleBuffer = 5;
    private const int GlxContextMajorVersion = 0x2091;
    private const int GlxContextMinorVersion = 0x2092;
    private const int GlxContextProfileMask = 0x9126;
    private const int GlxContextCoreProfileBit = 0x1;

    /// <summary>In the order raylib's window layer tries them, so the probe asks the same driver.</summary>
    private static readonly string[] GlxLibraries = ["libGLX.so.0", "libGL.so.1", "libGL.so"];

    private static int xErrors;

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
        if (!TryGlxExports(gl, out var glx) || !TryXlibExports(x11, out var xlib)) return DisplayVerdict.Unsure;

        int errorBase, eventBase, major, minor;
        if (glx.queryExtension(display, &errorBase, &eventBase) == 0) return DisplayVerdict.NoGlx;
        if (glx.queryVersion(display, &major, &minor) == 0 || major < 1 || (major == 1 && minor < GlxMinimumMinor)) return DisplayVerdict.NoGlx;

        int screen = xlib.defaultScreen(display);
        // The hard demands raylib's window layer makes of a frame buffer: colour, on a window, two buffers.
        int* wanted = stackalloc int[] { GlxRenderType, GlxRgbaBit, GlxDrawableType, GlxWindowBit, GlxDoubleBuffer, 1, 0 };
        int count = 0;
        nint* configs = glx.chooseFBConfig(display, screen, wanted, &count);
        if (configs == null || count <= 0)
        {
            if (configs != null) xlib.free(configs);
            return DisplayVerdict.NoWindowVisual;
        }
        try
        {
            return CanCreateCoreContext(glx, xlib, screen, configs[0]) ? DisplayVerdict.Usable : DisplayVerdict.NoCoreContext;
        }
        finally
        {
            xlib.free(configs);
        }
    }

    /// <summary>Creates and drops the very context raylib asks for: OpenGL 3.3, core profile.</summary>
    private bool CanCreateCoreContext(in GlxExports glx, in XlibExports xlib, int screen, nint config)
    {
        // Without the profile extension the window layer refuses a core context outright.
        string extensions = Marshal.PtrToStringUTF8(glx.queryExtensionsString(display, screen)) ?? "";
        var names = extensions.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (!names.Contains("GLX_ARB_create_context") || !names.Contains("GLX_ARB_create_context_profile")) return false;

        nint procName = Marshal.StringToCoTaskMemUTF8("glXCreateContextAttribsARB");
        var create = (delegate* unmanaged<nint, nint, nint, int, int*, nint>)glx.getProcAddress(procName);
        Marshal.FreeCoTaskMem(procName);
        if (create == null) return false;

        int* attributes = stackalloc int[] { GlxContextMajorVersion, 3, GlxContextMinorVersion, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0 };
        // A refused context comes back as an X error, and Xlib's own handler ends the process.
        Volatile.Write(ref xErrors, 0);
        nint previous = xlib.setErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&CountXError);
        nint context;
        try
        {
            context = create(display, config, 0, 1, attributes);
            xlib.sync(display, 0);
        }
        finally
        {
            xlib.setErrorHandler(previous);
        }
        if (context != 0) glx.destroyContext(display, context);
        return context != 0 && Volatile.Read(ref xErrors) == 0;
    }

    [UnmanagedCallersOnly]
    private static int CountXError(nint display, nint errorEvent)
    {
        Interlocked.Increment(ref xErrors);
        return 0;
    }

    private readonly struct GlxExports
    {
        public readonly delegate* unmanaged<nint, int*, int*, int> queryExtension;
        public readonly delegate* unmanaged<nint, int*, int*, int> queryVersion;
        public readonly delegate* unmanaged<nint, int, int*, int*, nint*> chooseFBConfig;
        public readonly delegate* unmanaged<nint, int, nint> queryExtensionsString;
        public readonly delegate* unmanaged<nint, nint> getProcAddress;
        public readonly delegate* unmanaged<nint, nint, void> destroyContext;

        public GlxExports(nint queryExtension, nint queryVersion, nint chooseFBConfig, nint queryExtensionsString, nint getProcAddress, nint destroyContext)
        {
            this.queryExtension = (delegate* unmanaged<nint, int*, int*, int>)queryExtension;
            this.queryVersion = (delegate* unmanaged<nint, int*, int*, int>)queryVersion;
            this.chooseFBConfig = (delegate* unmanaged<nint, int, int*, int*, nint*>)chooseFBConfig;
            this.queryExtensionsString = (delegate* unmanaged<nint, int, nint>)queryExtensionsString;
            this.getProcAddress = (delegate* unmanaged<nint, nint>)getProcAddress;
            this.destroyContext = (delegate* unmanaged<nint, nint, void>)destroyContext;
        }
    }

    private readonly struct XlibExports
    {
        public readonly delegate* unmanaged<nint, int> defaultScreen;
        public readonly delegate* unmanaged<void*, int> free;
        public readonly delegate* unmanaged<nint, nint> setErrorHandler;
        public readonly delegate* unmanaged<nint, int, int> sync;

        public XlibExports(nint defaultScreen, nint free, nint setErrorHandler, nint sync)
        {
            this.defaultScreen = (delegate* unmanaged<nint, int>)defaultScreen;
            this.free = (delegate* unmanaged<void*, int>)free;
            this.setErrorHandler = (delegate* unmanaged<nint, nint>)setErrorHandler;
            this.sync = (delegate* unmanaged<nint, int, int>)sync;
        }
    }

    private static bool TryGlxExports(nint gl, out GlxExports exports)
    {
        exports = default;
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(gl, "glXQueryVersion", out var queryVersion)
            || !NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var chooseFBConfig)
            || !NativeLibrary.TryGetExport(gl, "glXQueryExtensionsString", out var queryExtensionsString)
            || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProcAddress)
            || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroyContext)) return false;
        exports = new GlxExports(queryExtension, queryVersion, chooseFBConfig, queryExtensionsString, getProcAddress, destroyContext);
        return true;
    }

    private static bool TryXlibExports(nint x11, out XlibExports exports)
    {
        exports = default;
        if (!NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)) return false;
        exports = new XlibExports(defaultScreen, free, setErrorHandler, sync);
        return true;
    }
}
