namespace Mirvo.Game.Replays;

/// <summary>A data folder for one playback, deleted with everything in it afterwards.</summary>
public sealed class ScratchFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "mirvo-replay-" + Guid.NewGuid().ToString("N"));

    public ScratchFolder() => Directory.CreateDirectory(path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in the temporary folder, which the system clears.
        }
    }
}
