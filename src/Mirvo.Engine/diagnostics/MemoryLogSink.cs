namespace Mirvo.Engine;

/// <summary>Keeps every line, so tests can read what the game reported.</summary>
public sealed class MemoryLogSink : ILogSink
{
    public readonly List<(LogLevel level, string text)> entries = new();

    public void Write(LogLevel level, string line) => entries.Add((level, line));

    public IEnumerable<string> Lines(LogLevel level)
    {
        foreach (var e in entries)
        {
            if (e.level == level) yield return e.text;
        }
    }

    public bool Contains(LogLevel level, string fragment)
    {
        foreach (var e in entries)
        {
            if (e.level == level && e.text.Contains(fragment, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Clear() => entries.Clear();
}
