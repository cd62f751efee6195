namespace Mirvo.Engine;

/// <summary>
/// The data folder as this run found it: where it is, whether this copy of the game
/// holds its lock and may write there, and if not, why. The lock is an OS lock on a
/// file in the folder, held open for the life of the process, so it goes away with
/// the process however it ends and a crash leaves nothing stale behind.
/// </summary>
public sealed class DataFolderClaim : IDisposable
{
    public const string LockFileName = "mirvo.lock";

    private FileStream? lockFile;

    public string path { get; }

    /// <summary>False when another running copy holds the folder.</summary>
    public bool ownsFolder { get; }

    /// <summary>True when this run may write the save and the files beside it.</summary>
    public bool canSave => problem == null;

    /// <summary>Why this run must not save, in words for the player; null when it may.</summary>
    public string? problem { get; }

    private DataFolderClaim(string path, FileStream? lockFile, bool ownsFolder, string? problem)
    {
        this.path = path;
        this.lockFile = lockFile;
        this.ownsFolder = ownsFolder;
        this.problem = problem;
    }

    /// <summary>A folder this run may use freely, without taking its lock (tests, tools).</summary>
    public static DataFolderClaim Unlocked(string path) => new(path, null, ownsFolder: true, problem: null);

    /// <summary>
    /// Creates the folder if needed, takes its lock and checks that a file can be
    /// written there. Never throws: every failure becomes <see cref="problem"/>.
    /// </summary>
    public static DataFolderClaim Take(string path)
    {
        try
        {
            if (File.Exists(path)) return new(path, null, true, $"The data folder \"{path}\" is a file, not a folder, so your progress cannot be saved.");
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new(path, null, true, $"The data folder \"{path}\" cannot be created ({e.Message}), so your progress cannot be saved.");
        }

        string lockPath = Path.Combine(path, LockFileName);
        FileStream? held;
        try
        {
            // FileShare.None is an exclusive advisory lock on Unix (flock) and a sharing
            // lock on Windows; either way a second copy's open fails while we run.
            held = new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            return new(path, null, false, $"Mirvo is already running with the data folder \"{path}\". This copy plays without saving; close it and use the other one to keep your progress.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new(path, null, true, $"Mirvo cannot write in its data folder \"{path}\" ({e.Message}), so your progress cannot be saved.");
        }

        string? problem = ProbeWriting(path);
        return new(path, held, true, problem);
    }

    // Writes and removes a small file, flushed to the disk, so a read-only or full
    // folder shows at start rather than when the first save fails.
    private static string? ProbeWriting(string folder)
    {
        string probe = Path.Combine(folder, "mirvo.probe");
        try
        {
            using (var stream = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(new byte[4096]);
                stream.Flush(flushToDisk: true);
            }
            File.Delete(probe);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(probe);
            }
            catch (Exception left) when (left is IOException or UnauthorizedAccessException)
            {
                // The probe could not be written in the first place.
            }
            return $"Mirvo cannot write in its data folder \"{folder}\" ({e.Message}), so your progress cannot be saved.";
        }
    }

    public void Dispose()
    {
        lockFile?.Dispose();
        lockFile = null;
    }
}
