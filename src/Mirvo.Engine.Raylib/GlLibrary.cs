using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>Finds OpenGL calls raylib does not wrap in the system's GL library, the one raylib's context runs on.</summary>
internal static unsafe class GlLibrary
{
    /// <summary>A look-up from a call's name to its address (0 when not found); null when there is no GL library.</summary>
    public static Func<string, nint>? TryLoad()
    {
        string name;
        if (OperatingSystem.IsWindows()) name = "opengl32.dll";
        else if (OperatingSystem.IsMacOS()) name = "/System/Library/Frameworks/OpenGL.framework/OpenGL";
        else name = "libGL.so.1";
        if (!NativeLibrary.TryLoad(name, out var library)) return null;
        // Windows and Linux hand out newer calls through the context's own look-up; their
        // libraries export only the old core ones (on Windows, 1.1 alone).
        delegate* unmanaged<byte*, nint> contextLookUp = null;
        if (OperatingSystem.IsWindows() && NativeLibrary.TryGetExport(library, "wglGetProcAddress", out var wgl))
            contextLookUp = (delegate* unmanaged<byte*, nint>)wgl;
        else if (!OperatingSystem.IsMacOS() && NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var glx))
            contextLookUp = (delegate* unmanaged<byte*, nint>)glx;
        return symbol =>
        {
            if (NativeLibrary.TryGetExport(library, symbol, out var address)) return address;
            if (contextLookUp == null) return 0;
            var bytes = new byte[symbol.Length + 1];
            for (int i = 0; i < symbol.Length; i++) bytes[i] = (byte)symbol[i];
            fixed (byte* p = bytes)
            {
                nint found = contextLookUp(p);
                // wglGetProcAddress answers small numbers, not null, for calls it does not know.
                return found is > 3 or < -1 ? found : 0;
            }
        };
    }
}
