namespace Mirvo.Game.Flow;

/// <summary>
/// Writes a file of the player's the way the save is written: into a temporary file beside
/// it, forced to the disk, then renamed over the old one, so a write that fails at any point
/// leaves the previous file whole; and reads such a file back whole, within a size no file
/// of ours reaches.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Reads a small file of the player's whole. Null when it is longer than
    /// <paramref name="maxBytes"/> (its <paramref name="length"/> says how long: no file of
    /// ours ever is) or when it cannot be read (<paramref name="readError"/> says why).
    /// </summary>
    public static byte[]? ReadSmall(string path, long maxBytes, out long length, out Exception? readError)
    {
        length = 0;
        readError = null;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            length = stream.Length;
            if (length > maxBytes) return null;
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            readError = e;
            return null;
        }
    }

    /// <summary>Where the file is written before it replaces the old one; a crash's leftover is simply overwritten.</summary>
    public static string TempPathFor(string path) => path + ".tmp";

    /// <summary>False, with the problem in words, when the file could not be written; never throws for a disk's failures.</summary>
    public static bool Write(string path, Action<Stream> write, out string? problem)
    {
        problem = null;
        string? written = null;
        try
        {
            string target = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            string temp = TempPathFor(target);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                written = temp;
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            // A rename is atomic on Linux and macOS; on Windows that is File.Replace, which needs the old file.
            if (OperatingSystem.IsWindows() && File.Exists(target)) File.Replace(temp, target, destinationBackupFileName: null, ignoreMetadataErrors: true);
            else File.Move(temp, target, overwrite: true);
            written = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return false;
        }
        finally
        {
            if (written != null) TryDelete(written);
        }
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The next write overwrites it.
        }
    }
}
