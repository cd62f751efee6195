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
/// but the Linux build keeps its symbol table, where the setter is found, and this
/// callback goes in front of raylib's. Elsewhere, or when anything does not check out,
/// it stays off and the host reads the held buttons as before.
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
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess) return false;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out nint library)) return false;
            if (!NativeLibrary.TryGetExport(library, "InitWindow", out nint initWindow)) return false;
            if (!NativeLibrary.TryGetExport(library, "CloseWindow", out nint closeWindow)) return false;
            string? file = MappedFile(initWindow);
            if (file == null) return false;
            var symbols = ElfSymbols.Read(file, "InitWindow", "CloseWindow", "glfwSetMouseButtonCallback");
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

    /// <summary>Looks names up in a 64-bit ELF file's full symbol table (.symtab), which a stripped library has not.</summary>
    internal static class ElfSymbols
    {
        private const int SymbolTable = 2;

        /// <summary>Each name's value, 0 for one not there; null when the file has no table to read.</summary>
        public static ulong[]? Read(string path, params string[] names)
        {
            byte[] elf = File.ReadAllBytes(path);
            if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F') return null;
            if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
            var span = elf.AsSpan();
            ulong sectionsAt = BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]);
            int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
            int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
            if (sectionSize < 64 || sectionsAt + (ulong)(sectionSize * sectionCount) > (ulong)elf.Length) return null;
            for (int s = 0; s < sectionCount; s++)
            {
                var header = span.Slice(checked((int)sectionsAt + s * sectionSize), sectionSize);
                if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
                if (link >= sectionCount) return null;
                var strings = span.Slice(checked((int)sectionsAt + link * sectionSize), sectionSize);
                var names_ = Slice(span, strings);
                var table = Slice(span, header);
                return Find(table, names_, names);
            }
            return null;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header)
        {
            ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..]);
            if (offset + size > (ulong)elf.Length) throw new FormatException("a section runs past the end of the file");
            return elf.Slice((int)offset, (int)size);
        }

        private static ulong[] Find(ReadOnlySpan<byte> table, ReadOnlySpan<byte> strings, string[] names)
        {
            var wanted = new byte[names.Length][];
            for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
            var values = new ulong[names.Length];
            const int SymbolSize = 24;
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol);
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int i = 0; i < wanted.Length; i++)
                {
                    if (values[i] == 0 && name.SequenceEqual(wanted[i])) values[i] = value;
                }
            }
            return values;
        }
    }
}
