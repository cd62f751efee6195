using System.Globalization;
using System.Text;
using Mirvo.Game.Flow;
using Mirvo.Game.Rules;

namespace Mirvo.Game.Replays;

/// <summary>
/// One attempt at a level as a small text file a player can send in:
/// <code>
/// mirvo replay 1
/// level: 3-05
/// level-sha256: 5f0c…   (the level file's bytes as the game read them)
/// game: 1.4.0+1a2b3c4
/// recorded: 2026-12-25T09:22:21.123Z
///
/// U L D tR2 R Z
/// X U U
/// outcome: won
/// </code>
/// Moves are in the solver's notation, Z is an undo and X a restart. Reading is lenient
/// where nothing is lost by it (unknown keys, blank lines and # comments are skipped);
/// what would make the playback wrong (a bad first line, an unknown move, a missing
/// level, hash or outcome) is refused with the file and the line.
/// </summary>
public sealed class Replay
{
    public const string FormatName = "mirvo replay";
    public const int FormatVersion = 1;
    /// <summary>Far more than any attempt's file; a bigger one is not a replay.</summary>
    public const int MaxFileBytes = 1024 * 1024;
    private const int MovesPerLine = 20;
    public const string Notation = "U D L R steps, t + direction + distance a throw (tUR2), Z an undo, X a restart";

    public string level = "";
    /// <summary>SHA-256 of the level file's bytes, lower-case hex.</summary>
    public string levelSha256 = "";
    public string game = "";
    public DateTime? recorded;
    public ReplayOutcome outcome = ReplayOutcome.Left;
    /// <summary>The attempt's record: moves' notation, <see cref="Attempt.UndoToken"/> and <see cref="Attempt.RestartToken"/>.</summary>
    public readonly List<string> record = new();

    /// <summary>
    /// The moves that count at the end, as the move counter shows them: an undo takes back
    /// the last thing done (a restart too, which is pushed like a move), a restart starts from none.
    /// </summary>
    public int countedMoves => CountedAfter(record.Count);

    /// <summary>The moves that count after the first <paramref name="entries"/> entries of the record.</summary>
    public int CountedAfter(int entries)
    {
        var counts = new Stack<int>();
        int now = 0;
        for (int i = 0; i < entries && i < record.Count; i++)
        {
            switch (record[i])
            {
                case Attempt.UndoToken:
                    if (counts.Count > 0) now = counts.Pop();
                    break;
                case Attempt.RestartToken:
                    counts.Push(now);
                    now = 0;
                    break;
                default:
                    counts.Push(now);
                    now++;
                    break;
            }
        }
        return now;
    }

    public static string OutcomeText(ReplayOutcome outcome) => outcome switch
    {
        ReplayOutcome.Won => "won",
        ReplayOutcome.Lost => "lost",
        _ => "left",
    };

    public string ToText()
    {
        var text = new StringBuilder();
        text.Append(FormatName).Append(' ').Append(FormatVersion).Append('\n');
        text.Append("level: ").Append(level).Append('\n');
        text.Append("level-sha256: ").Append(levelSha256).Append('\n');
        if (game.Length > 0) text.Append("game: ").Append(game).Append('\n');
        if (recorded is { } when) text.Append("recorded: ").Append(when.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append('\n');
        text.Append("# ").Append(Notation).Append('\n');
        for (int i = 0; i < record.Count; i++)
        {
            text.Append(record[i]);
            text.Append(i + 1 == record.Count || (i + 1) % MovesPerLine == 0 ? '\n' : ' ');
        }
        text.Append("outcome: ").Append(OutcomeText(outcome)).Append('\n');
        return text.ToString();
    }

    /// <summary>Reads a replay file; anything that keeps it from being played throws <see cref="ReplayFormatException"/>.</summary>
    public static Replay Read(string path)
    {
        string text;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new ReplayFormatException(path, 0, Directory.Exists(path) ? "is a folder, not a replay file" : "does not exist");
            if (info.Length > MaxFileBytes) throw new ReplayFormatException(path, 0, $"is larger than {MaxFileBytes / 1024} KiB, far more than any replay");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFormatException(path, 0, $"cannot be read: {e.Message}", e);
        }
        return Parse(text, path);
    }

    public static Replay Parse(string text, string file)
    {
        var replay = new Replay();
        var lines = text.Split('\n');
        ReadFirstLine(lines[0].TrimStart('\uFEFF').Trim(), file);
        bool hasOutcome = false;
        for (int i = 1; i < lines.Length; i++)
        {
            string line = lines[i].Trim();
            int number = i + 1;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            int colon = line.IndexOf(':');
            if (colon < 0)
            {
                foreach (var token in line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries))
                {
                    if (token is not (Attempt.UndoToken or Attempt.RestartToken) && !Move.TryParse(token, out _))
                    {
                        throw new ReplayFormatException(file, number, $"\"{token}\" is not a move ({Notation})");
                    }
                    replay.record.Add(token);
                }
                continue;
            }
            string key = line[..colon].Trim().ToLowerInvariant();
            string value = line[(colon + 1)..].Trim();
            switch (key)
            {
                case "level":
                    if (value.Length == 0) throw new ReplayFormatException(file, number, "the level has no name");
                    replay.level = value;
                    break;
                case "level-sha256":
                    if (value.Length != 64 || !value.All(Uri.IsHexDigit)) throw new ReplayFormatException(file, number, $"\"{value}\" is not a SHA-256 (64 hex digits)");
                    replay.levelSha256 = value.ToLowerInvariant();
                    break;
                case "outcome":
                    replay.outcome = value.ToLowerInvariant() switch
                    {
                        "won" => ReplayOutcome.Won,
                        "lost" => ReplayOutcome.Lost,
                        "left" => ReplayOutcome.Left,
                        _ => throw new ReplayFormatException(file, number, $"\"{value}\" is not an outcome (won, lost or left)"),
                    };
                    hasOutcome = true;
                    break;
                case "game":
                    replay.game = value;
                    break;
                case "recorded":
                    // Only for people reading it: a time that cannot be read is no reason to refuse the moves.
                    if (DateTime.TryParse(value, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var when)) replay.recorded = when;
                    break;
                default:
                    // A later game's key: what it says is not needed to play the moves.
                    break;
            }
        }
        if (replay.level.Length == 0) throw new ReplayFormatException(file, 0, "it has no \"level:\" line");
        if (replay.levelSha256.Length == 0) throw new ReplayFormatException(file, 0, "it has no \"level-sha256:\" line");
        if (!hasOutcome) throw new ReplayFormatException(file, 0, "it has no \"outcome:\" line (the file may be cut short)");
        return replay;
    }

    private static void ReadFirstLine(string first, string file)
    {
        string expected = $"the first line is not \"{FormatName} {FormatVersion}\"";
        if (!first.StartsWith(FormatName + " ", StringComparison.Ordinal)) throw new ReplayFormatException(file, 1, expected);
        if (!int.TryParse(first[FormatName.Length..].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out int version) || version < 1)
        {
            throw new ReplayFormatException(file, 1, expected);
        }
        if (version > FormatVersion)
        {
            throw new ReplayFormatException(file, 1, $"it is in replay format {version}, newer than this game reads ({FormatVersion})");
        }
    }
}
