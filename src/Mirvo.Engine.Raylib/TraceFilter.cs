namespace Mirvo.Engine.Raylib;

/// <summary>
/// Decides which of raylib's own log lines reach the game's log, and at what level.
/// raylib repeats itself (a warning per glyph, per texture) and, with no sound card,
/// reports the failed device that the host already reports in one line of its own.
/// </summary>
internal sealed class TraceFilter
{
    // raylib's TraceLogLevel numbers.
    public const int Trace = 1, Debug = 2, Info = 3, Warning = 4, Error = 5, Fatal = 6;

    /// <summary>Distinct lines kept to spot repeats; past this raylib is flooding, and the rest is dropped.</summary>
    private const int MaxDistinct = 200;

    private readonly HashSet<string> seen = new(StringComparer.Ordinal);
    private readonly object gate = new();

    /// <summary>How many lines were dropped as repeats or as the sound device's.</summary>
    public int dropped { get; private set; }

    /// <summary>Whether the line goes to the log; if so, at which level and in which words.</summary>
    public bool Take(int raylibLevel, string text, out LogLevel level, out string line)
    {
        text = text.Trim();
        level = raylibLevel >= Error ? LogLevel.Error : raylibLevel == Warning ? LogLevel.Warning : LogLevel.Info;
        line = "raylib: " + text;
        lock (gate)
        {
            if (raylibLevel < Info || text.Length == 0 || IsSoundDevice(text) || seen.Count >= MaxDistinct || !seen.Add(text))
            {
                dropped++;
                return false;
            }
        }
        return true;
    }

    /// <summary>The lines of a sound device that would not open: the host says that itself, once.</summary>
    private static bool IsSoundDevice(string text) =>
        text.StartsWith("AUDIO: Failed to initialize", StringComparison.Ordinal)
        || text.StartsWith("AUDIO: Device could not be", StringComparison.Ordinal);
}
