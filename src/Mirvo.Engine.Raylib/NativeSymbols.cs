using System.Buffers.Binary;
using System.Text;

namespace Mirvo.Engine.Raylib;

/// <summary>
/// Looks names up in a native library's full symbol table, local functions included: a
/// 64-bit little-endian ELF file's .symtab (Linux) or a thin 64-bit Mach-O file's
/// LC_SYMTAB (macOS, where C names carry a leading underscore). A stripped library has
/// no such table.
/// </summary>
internal static class NativeSymbols
{
    /// <summary>Each name's value (its address before the library is placed), 0 for one not there; null when the file has no table to read.</summary>
    public static ulong[]? Read(string path, params string[] names)
    {
        byte[] file = File.ReadAllBytes(path);
        if (file.Length < 64) return null;
        try
        {
            if (file[0] == 0x7F && file[1] == 'E' && file[2] == 'L' && file[3] == 'F') return Elf(file, names);
            if (BinaryPrimitives.ReadUInt32LittleEndian(file) == 0xFEEDFACF) return MachO(file, names);
        }
        catch (ArgumentOutOfRangeException)
        {
            // A table that points outside the file is no table.
        }
        return null;
    }

    private static ulong[]? Elf(byte[] elf, string[] names)
    {
        const int SymbolTable = 2, SymbolSize = 24;
        if (elf[4] != 2 || elf[5] != 1) return null; // 64-bit, little-endian
        var span = elf.AsSpan();
        int sectionsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(span[0x28..]));
        int sectionSize = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3A..]);
        int sectionCount = BinaryPrimitives.ReadUInt16LittleEndian(span[0x3C..]);
        if (sectionSize < 64) return null;
        for (int s = 0; s < sectionCount; s++)
        {
            var header = span.Slice(sectionsAt + s * sectionSize, sectionSize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[0x28..]);
            var strings = Section(span, span.Slice(sectionsAt + link * sectionSize, sectionSize));
            var table = Section(span, header);
            var values = new ulong[names.Length];
            for (int at = 0; at + SymbolSize <= table.Length; at += SymbolSize)
            {
                var symbol = table.Slice(at, SymbolSize);
                Match(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol), BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]), names, "", values);
            }
            return values;
        }
        return null;
    }

    private static ReadOnlySpan<byte> Section(ReadOnlySpan<byte> elf, ReadOnlySpan<byte> header) =>
        elf.Slice(checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x18..])), checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[0x20..])));

    private static ulong[]? MachO(byte[] macho, string[] names)
    {
        const uint SymbolTable = 0x2;
        const int HeaderSize = 32, SymbolSize = 16;
        var span = macho.AsSpan();
        int commands = (int)BinaryPrimitives.ReadUInt32LittleEndian(span[16..]);
        int at = HeaderSize;
        for (int c = 0; c < commands; c++)
        {
            var command = span[at..];
            uint kind = BinaryPrimitives.ReadUInt32LittleEndian(command);
            int size = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[4..]);
            if (size < 8) return null;
            if (kind == SymbolTable)
            {
                int symbolsAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[8..]);
                int count = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[12..]);
                int stringsAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[16..]);
                int stringsSize = (int)BinaryPrimitives.ReadUInt32LittleEndian(command[20..]);
                var strings = span.Slice(stringsAt, stringsSize);
                var table = span.Slice(symbolsAt, checked(count * SymbolSize));
                var values = new ulong[names.Length];
                for (int s = 0; s < count; s++)
                {
                    var symbol = table.Slice(s * SymbolSize, SymbolSize);
                    // Only symbols defined in a section of this file (N_SECT), not stabs or imports.
                    if ((symbol[4] & 0xE0) != 0 || (symbol[4] & 0x0E) != 0x0E) continue;
                    Match(strings, (int)BinaryPrimitives.ReadUInt32LittleEndian(symbol), BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]), names, "_", values);
                }
                return values;
            }
            at += size;
        }
        return null;
    }

    private static void Match(ReadOnlySpan<byte> strings, int nameAt, ulong value, string[] names, string prefix, ulong[] values)
    {
        if (value == 0 || nameAt <= 0 || nameAt >= strings.Length) return;
        var rest = strings[nameAt..];
        int end = rest.IndexOf((byte)0);
        if (end < 0) return;
        var name = rest[..end];
        if (!name.StartsWith(Encoding.ASCII.GetBytes(prefix))) return;
        name = name[prefix.Length..];
        for (int i = 0; i < names.Length; i++)
        {
            if (values[i] == 0 && name.Length == names[i].Length && Encoding.ASCII.GetString(name) == names[i]) values[i] = value;
        }
    }
}
