using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// The C heap that raylib, the sound device and the GL driver allocate from. glibc keeps
/// what they free for later and, on a thread's own arena, never hands it back by itself:
/// <see cref="Trim"/> asks it to return every whole free page to the system.
/// </summary>
internal static class NativeHeap
{
    private static bool unavailable;

    /// <summary>Safe from any thread; does nothing where the C library has no such call (musl, macOS, Windows).</summary>
    public static void Trim()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            _ = malloc_trim(0);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
        }
    }

    [DllImport("libc")]
    private static extern int malloc_trim(nuint pad);
}
