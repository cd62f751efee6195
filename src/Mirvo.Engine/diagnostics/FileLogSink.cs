namespace Mirvo.Engine;

/// <summary>
/// Writes the log to a file in the data folder. The previous run's file is kept
/// beside it, so a player reporting a crash still has the log of the run that crashed.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "mirvo.log";
    public const string PreviousFileName = "mirvo-previous.log";

    private StreamWriter? writer;

    public string path { get; }

    public FileLogSink(string folder)
    {
        path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(path)) File.Move(path, Path.Combine(folder, PreviousFileName), overwrite: true);
            writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only or full disk must not stop the game; stderr still gets every line.
            Console.Error.WriteLine($"Could not open the log file \"{path}\": {e.Message}");
            writer = null;
        }
    }

    public void Write(LogLevel level, string line)
    {
        // The start makes the game world on another thread while the window opens.
        lock (this)
        {
            if (writer == null) return;
            try
            {
                writer.WriteLine(Log.Format(level, line));
            }
            catch (IOException)
            {
                writer = null;
            }
        }
    }

    public void Dispose()
    {
        writer?.Dispose();
        writer = null;
    }
}
