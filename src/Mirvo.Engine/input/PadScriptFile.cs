using System.Text;

namespace Mirvo.Engine;

/// <summary>
/// Follows the pad script named by MIRVO_PAD_SCRIPT as it grows: each frame takes the
/// lines written since the last, so a script may be written all at once or a line at a
/// time while the game plays, as a person presses. A bad line is logged and skipped.
/// </summary>
public sealed class PadScriptFile : IDisposable
{
    public const string Variable = "MIRVO_PAD_SCRIPT";

    public readonly PadScript script = new();
    public readonly string path;

    private readonly byte[] buffer = new byte[4096];
    private readonly List<byte> partial = new();
    private FileStream? stream;
    private bool toldMissing;
    private int lineNumber;

    public PadScriptFile(string path) => this.path = Path.GetFullPath(path);

    /// <summary>The script the environment names, or null when none is set.</summary>
    public static PadScriptFile? FromEnvironment()
    {
        string? named = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrWhiteSpace(named)) return null;
        var file = new PadScriptFile(named);
        Log.Info($"The gamepad also plays the script \"{file.path}\" ({Variable}).");
        return file;
    }

    /// <summary>Reads what was added to the file since the last call.</summary>
    public void Poll()
    {
        if (stream == null && !Open()) return;
        int n;
        while ((n = stream!.Read(buffer, 0, buffer.Length)) > 0)
        {
            for (int i = 0; i < n; i++)
            {
                if (buffer[i] == (byte)'\n') TakeLine();
                else partial.Add(buffer[i]);
            }
        }
    }

    private bool Open()
    {
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // It may yet be made; say so once and keep looking.
            if (!toldMissing) Log.Warning($"{Variable}: cannot read \"{path}\" ({e.Message}); the gamepad waits for it.");
            toldMissing = true;
            return false;
        }
    }

    private void TakeLine()
    {
        lineNumber++;
        string line = Encoding.UTF8.GetString(partial.ToArray()).TrimEnd('\r');
        partial.Clear();
        string? problem = script.Add(line);
        if (problem != null) Log.Warning($"{Variable} \"{path}\" line {lineNumber}: {problem}; skipped.");
    }

    public void Dispose() => stream?.Dispose();
}
