using System.Buffers.Binary;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// Every press and release of the mouse's buttons, in order. raylib only keeps whether a
/// button is held when its frame polls, so a tap that presses and lets go between two
/// frames (a touchpad's tap does) never shows there. GLFW hands each press and release
/// to the callback raylib sets; its functions are not exported from raylib's library,
/// but the Linux and macOS builds keep their symbol tables, where the setter is found,
/// and this callback goes in front of raylib's. On Windows, or when anything does not
/// check out, it stays off and the host reads the held buttons as before.
/// </summary>
internal static unsafe class MouseButtonEvents
{
    private const int Capacity = 64;

    private static readonly int[] buttons = new int[Capacity];
    private static readonly bool[] downs = new bool[Capacity];
    private static int queued;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> raylibCallback;

    public static bool active { get; private set; }

    /// <summary>Puts the callback in place once the window is open; returns whether it is.</summary>
    public static bool Install()
    {
        if (active) return true;
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || !Environment.Is64BitProcess) return false;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return false;
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow)) return false;
            if (!NativeLibrary.TryGetExport(library, "CloseWindow", out nint closeWindow)) return false;
            string? file = OperatingSystem.IsLinux() ? MappedFile(initWindow) : LoadedFrom(initWindow);
            if (file == null) return false;
            var symbols = NativeSymbols.Read(file, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
            if (symbols == null) return false;
            nint bias = initWindow - (nint)symbols[0];
            // Two exported functions agreeing on where the library lies proves the table is this library's.
            if (symbols[1] == 0 || symbols[2] == 0 || bias + (nint)symbols[1] != closeWindow) return false;
            var setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)(bias + (nint)symbols[2]);
            nint previous = setCallback(window, (nint)(delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnButton);
            raylibCallback = (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)previous;
            active = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or OverflowException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Hands the presses and releases since the last call to the input, in order; nothing when off.</summary>
    public static void Drain(InputState input)
    {
        for (int i = 0; i < queued; i++)
        {
            if (downs[i]) input.PressMouseButton(buttons[i]);
            else input.ReleaseMouseButton(buttons[i]);
        }
        queued = 0;
    }

    /// <summary>Forgets what came in, as when the window lost the focus.</summary>
    public static void Discard() => queued = 0;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (raylibCallback != null) raylibCallback(window, button, action, mods);
        // GLFW's actions: 0 release, 1 press.
        if ((uint)button >= InputState.MouseButtons || action > 1 || queued >= Capacity) return;
        buttons[queued] = button;
        downs[queued] = action == 1;
        queued++;
    }

    /// <summary>The library holding the address, as macOS's loader tells it.</summary>
    private static string? LoadedFrom(nint address)
    {
        if (!NativeLibrary.TryLoad("/usr/lib/libSystem.B.dylib", out nint system)) return null;
        if (!NativeLibrary.TryGetExport(system, "dladdr", out nint dladdr)) return null;
        // Dl_info: the file's name, its base, the nearest symbol's name and address.
        var info = stackalloc nint[4];
        if (((delegate* unmanaged[Cdecl]<nint, nint*, int>)dladdr)(address, info) == 0) return null;
        return Marshal.PtrToStringUTF8(info[0]);
    }

    /// <summary>The file mapped at the address, from the process's own map.</summary>
    private static string? MappedFile(nint address)
    {
        ulong at = (ulong)address;
        foreach (string line in File.ReadLines("/proc/self/maps"))
        {
            // start-end perms offset dev inode path
            int dash = line.IndexOf('-');
            int space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            ulong start = ulong.Parse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            ulong end = ulong.Parse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash < 0 ? null : line[slash..];
        }
        return null;
    }
}
