using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Asks the X server named by DISPLAY whether it answers, before raylib tries: raylib
/// crashes inside window creation when it cannot connect instead of reporting it.
/// </summary>
internal static unsafe class X11Probe
{
    /// <summary>False only when libX11 is there and the server does not answer; anything unsure is left to raylib.</summary>
    public static bool ServerAnswers()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return true;
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open)) return true;
            if (!NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return true;
            // A null name means "the one in DISPLAY", exactly as raylib's window layer will ask.
            nint display = ((delegate* unmanaged<nint, nint>)open)(0);
            if (display == 0) return false;
            ((delegate* unmanaged<nint, int>)close)(display);
            return true;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
