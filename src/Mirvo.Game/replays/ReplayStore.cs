using System.Globalization;
using System.Text;
using Mirvo.Engine;

namespace Mirvo.Game.Replays;

/// <summary>
/// The "replays" folder beside the save: one file per attempt, named by the time it was
/// kept (UTC, to the millisecond) so the names sort oldest first, then the level and
/// the outcome. Only the newest <see cref="keep"/> are kept. A file is written whole or
/// not at all: a temporary file, flushed to the disk, then renamed.
/// </summary>
public sealed class ReplayStore
{
    public const string FolderName = "replays";
    public const int DefaultKeep = 50;
    private const string StampFormat = "yyyyMMdd-HHmmss-fff";
    private const int MaxLevelNameChars = 40;

    public readonly string folder;
    public readonly int keep;
    private readonly Func<DateTime> now;

    public ReplayStore(string dataFolder, int keep = DefaultKeep, Func<DateTime>? clock = null)
    {
        folder = Path.Combine(dataFolder, FolderName);
        this.keep = Math.Max(1, keep);
        now = clock ?? (() => DateTime.UtcNow);
    }

    /// <summary>Writes the replay as a new file and lets the oldest go; the file's path. Throws IOException or UnauthorizedAccessException.</summary>
    public string Write(Replay replay)
    {
        Directory.CreateDirectory(folder);
        var files = Files();
        var when = now().ToUniversalTime();
        // Never before the newest file, so the names keep the order they were written in,
        // a clock set back or two attempts in one millisecond included.
        if (files.Count > 0 && StampOf(files[^1]) is { } newest && when <= newest) when = newest.AddMilliseconds(1);
        replay.recorded ??= when;
        string name = $"{when.ToString(StampFormat, CultureInfo.InvariantCulture)}_{SafeName(replay.level)}_{Replay.OutcomeText(replay.outcome)}.txt";
        string target = Path.Combine(folder, name);
        // Dotted, so an interrupted write is never taken for a replay.
        string temp = Path.Combine(folder, "." + name + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(Encoding.UTF8.GetBytes(replay.ToText()));
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: false);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        files.Add(target);
        for (int i = 0; i < files.Count - keep; i++) TryDelete(files[i]);
        return target;
    }

    /// <summary>The replays in the folder, oldest first; files the game did not name are not its to count or delete.</summary>
    public List<string> Files()
    {
        var list = new List<string>();
        if (!Directory.Exists(folder)) return list;
        foreach (var file in Directory.EnumerateFiles(folder, "*.txt"))
        {
            if (StampOf(file) != null) list.Add(file);
        }
        list.Sort(StringComparer.Ordinal);
        return list;
    }

    private static DateTime? StampOf(string file)
    {
        string name = Path.GetFileName(file);
        if (name.Length <= StampFormat.Length || name[StampFormat.Length] != '_') return null;
        return DateTime.TryParseExact(name[..StampFormat.Length], StampFormat, CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var when) ? when : null;
    }

    /// <summary>
    /// The level's name as a part of a file name: letters, digits and dashes only, so a
    /// scene named with slashes, dots or the like stays inside the folder.
    /// </summary>
    public static string SafeName(string level)
    {
        var safe = new StringBuilder();
        foreach (char c in level)
        {
            if (safe.Length == MaxLevelNameChars) break;
            safe.Append(char.IsAsciiLetterOrDigit(c) || c == '-' ? c : '_');
        }
        return safe.Length == 0 ? "level" : safe.ToString();
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Kept one more time; the next replay tries again.
            Log.Warning($"The old replay \"{file}\" could not be deleted: {e.Message}");
        }
    }
}
