using System.Runtime.InteropServices;
using System.Text;

namespace Mirvo.Engine.Tiled;

/// <summary>
/// Reads a Tiled file from disk without trusting what the path names. Only a
/// regular file is opened: opening a pipe blocks until something writes to it,
/// and a device such as /dev/zero never ends. Whatever size a file claims, no
/// more than the cap is read.
/// </summary>
internal static class TiledFile
{
    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Folder = 0x4000, BlockDevice = 0x6000, Regular = 0x8000, Socket = 0xC000;

    /// <summary>The file's text. A missing file throws <see cref="FileNotFoundException"/>; one that must not be read, <see cref="RefusedFileException"/>.</summary>
    public static string ReadText(string path, int maxBytes) => ReadText(path, maxBytes, out _);

    /// <summary>As <see cref="ReadText(string, int)"/>, with the SHA-256 of the very bytes read, in lower-case hex.</summary>
    public static string ReadText(string path, int maxBytes, out string sha256)
    {
        long size = Check(path, maxBytes);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1, FileOptions.SequentialScan);
        // Where the type could not be asked for beforehand (Windows), a pipe or console shows here: opening one does not block there.
        if (!stream.CanSeek) throw new RefusedFileException("is a pipe or a device; only regular files are read");
        // One byte of room past the cap, so a file that grew since the check shows as too large rather than cut short.
        var buffer = new byte[Math.Min(Math.Max(size, stream.Length), maxBytes) + 1];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (total > maxBytes) throw TooLarge(maxBytes);
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, maxBytes + 1L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > maxBytes) throw TooLarge(maxBytes);
        sha256 = Convert.ToHexStringLower(Sha256.HashData(buffer.AsSpan(0, total)));
        // As File.ReadAllText: UTF-8 unless a byte order mark says otherwise.
        using var reader = new StreamReader(new MemoryStream(buffer, 0, total), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>Refuses what must not be opened, before opening it; the size the file claims.</summary>
    private static long Check(string path, int maxBytes)
    {
        long size = 0;
        int? type = OperatingSystem.IsLinux() ? LinuxType(path, out size) : null;
        if (type == null)
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                if (Directory.Exists(path)) throw new RefusedFileException("is a folder; only regular files are read");
                throw new FileNotFoundException(null, path);
            }
            size = info.Length;
            // Without the file's type, pipes and devices are known by claiming no size; an empty file is no map either.
            if (size == 0 && !OperatingSystem.IsWindows()) throw new RefusedFileException("is empty, or is a pipe or a device rather than a regular file");
        }
        else
        {
            switch (type.Value & TypeMask)
            {
                case Regular: break;
                case Folder: throw new RefusedFileException("is a folder; only regular files are read");
                case Fifo: throw new RefusedFileException("is a named pipe; only regular files are read");
                case CharDevice or BlockDevice: throw new RefusedFileException("is a device; only regular files are read");
                case Socket: throw new RefusedFileException("is a socket; only regular files are read");
                default: throw new RefusedFileException("is not a regular file");
            }
        }
        if (size > maxBytes) throw TooLarge(maxBytes);
        return size;
    }

    private static RefusedFileException TooLarge(int maxBytes) =>
        new($"is larger than {maxBytes / (1024 * 1024)} MiB, the most a Tiled file may be");

    /// <summary>
    /// The file's type and permission bits, following links, from statx, whose record
    /// is laid out the same on every architecture; null when the call is not there.
    /// A missing file throws <see cref="FileNotFoundException"/>.
    /// </summary>
    private static int? LinuxType(string path, out long size)
    {
        size = 0;
        var record = new byte[256];
        int result;
        try
        {
            result = Statx(AtCurrentFolder, path, 0, StatxType | StatxSize, record);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (result != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is NoSuchEntry or NotAFolder) throw new FileNotFoundException(null, path);
            // Anything else (no permission, a path too long, no statx in the kernel): let the open report it.
            return null;
        }
        size = (long)BitConverter.ToUInt64(record, 40);
        return BitConverter.ToUInt16(record, 28);
    }

    private const int AtCurrentFolder = -100, NoSuchEntry = 2, NotAFolder = 20;
    private const uint StatxType = 0x1, StatxSize = 0x200;

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int Statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, [Out] byte[] record);
}

/// <summary>A path that names something a Tiled file must not be read from; the message follows the file's description.</summary>
internal sealed class RefusedFileException : IOException
{
    public RefusedFileException(string problem) : base(problem) { }
}
