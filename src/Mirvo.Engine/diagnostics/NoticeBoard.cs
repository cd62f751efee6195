namespace Mirvo.Engine;

/// <summary>
/// What the player must be told in the window, not only in the log: progress that
/// cannot be read or written, a level that would not open. Anything may post, even
/// before the interface exists; the game's notice banner shows them oldest first.
/// </summary>
public sealed class NoticeBoard
{
    private readonly List<string> pending = new();

    public int count => pending.Count;

    /// <summary>The notice on show, or null when there is none.</summary>
    public string? current => pending.Count > 0 ? pending[0] : null;

    /// <summary>Every notice posted this run, shown or not; tests and the debug overlay read it.</summary>
    public readonly List<string> posted = new();

    /// <summary>Queues a notice; one already waiting with the same text is not queued twice.</summary>
    public void Post(string text)
    {
        posted.Add(text);
        if (!pending.Contains(text)) pending.Add(text);
    }

    /// <summary>The player has read the current notice.</summary>
    public void Dismiss()
    {
        if (pending.Count > 0) pending.RemoveAt(0);
    }
}
