using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// The C heap that raylib, the sound device and the GL driver allocate from. glibc keeps
/// what they free for later and, on a thread's own arena, never hands it back by itself:
/// <see cref="Trim"/> asks it to return every whole free page to the system.
/// </summary>
public static class NativeHeap
{
    private static bool unavailable;

    // mallopt's parameters in glibc's malloc.h.
    private const int M_MMAP_THRESHOLD = -3, M_ARENA_MAX = -8;

    /// <summary>
    /// First thing at start-up. glibc raises its threshold for giving a large block its own
    /// mapping each time one is freed, so after the start-up's pictures and font atlases come
    /// and go, blocks of megabytes (the driver's textures among them) land inside the heaps,
    /// where a freed one stays resident between others. A fixed threshold keeps every large
    /// block in a mapping of its own, handed back when freed; and the threads that draw, mix
    /// and bake share two heaps rather than one each.
    /// </summary>
    public static void Configure()
    {
        if (unavailable || !OperatingSystem.IsLinux()) return;
        try
        {
            _ = mallopt(M_MMAP_THRESHOLD, 128 * 1024);
            _ = mallopt(M_ARENA_MAX, 2);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            unavailable = true;
        }
    }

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

    [DllImport("libc")]
    private static extern int mallopt(int parameter, int value);
}
