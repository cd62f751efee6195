using System.Text.Json;
using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The best scores on disk, "mirvoscores.json" beside the save:
/// <c>{ "levels": { "0-01": { "bestMoves": 7, "wonWithoutHints": true } } }</c>.
/// Read leniently: whatever can be read is kept, and a file with anything wrong in it is
/// logged naming it and the problem and copied aside before the next write replaces it.
/// </summary>
public static class BestScoresFile
{
    public const string FileName = "mirvoscores.json";
    public const string LevelsKey = "levels", BestMovesKey = "bestMoves", WonWithoutHintsKey = "wonWithoutHints";

    /// <summary>Far more than every level's best takes; a bigger file is not ours.</summary>
    public const long MaxBytes = 1 << 20;

    /// <summary>Problems named in the log line; the rest are counted.</summary>
    private const int ProblemsNamed = 3;

    private static readonly JsonDocumentOptions parsing = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    public static string PathBeside(string savePath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? "", FileName);

    public static string DamagedPathFor(string path) => path + ".damaged";

    /// <summary>Never throws; a missing file is an empty record.</summary>
    public static BestScoresReadResult Read(string path)
    {
        var scores = new BestScores();
        if (!File.Exists(path)) return new(scores, SaveReadOutcome.Missing, null);
        var bytes = AtomicFile.ReadSmall(path, MaxBytes, out long length, out var readError);
        if (readError != null)
        {
            Log.Error($"Could not read the best scores file \"{path}\": {readError.Message} It is left as it is and nothing is written over it until it can be read.", readError);
            return new(scores, SaveReadOutcome.Unreadable, readError.Message);
        }
        if (bytes == null) return Damaged(path, scores, [$"it is {length} bytes long, more than a scores file ever is"]);

        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes, parsing);
            ReadRoot(doc.RootElement, scores, problems);
        }
        catch (JsonException e)
        {
            // Nothing of a file that is not JSON can be trusted, even what came before the fault.
            scores.levels.Clear();
            problems.Insert(0, $"it is not valid JSON ({e.Message})");
        }
        return problems.Count == 0 ? new(scores, SaveReadOutcome.Read, null) : Damaged(path, scores, problems);
    }

    /// <summary>Writes the record atomically; false, logged, when it could not be written.</summary>
    public static bool Save(string path, BestScores scores, out string? problem)
    {
        bool ok = AtomicFile.Write(path, stream => Write(stream, scores), out problem);
        if (!ok) Log.Error($"Could not save the best scores to \"{path}\": {problem}");
        return ok;
    }

    /// <summary>Sorted by level, so the file reads the same for the same bests.</summary>
    public static void Write(Stream stream, BestScores scores)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteStartObject(LevelsKey);
        foreach (var name in scores.levels.Keys.Order(StringComparer.Ordinal))
        {
            var best = scores.levels[name];
            json.WriteStartObject(name);
            json.WriteNumber(BestMovesKey, best.bestMoves);
            json.WriteBoolean(WonWithoutHintsKey, best.wonWithoutHints);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        json.WriteEndObject();
        json.Flush();
        stream.WriteByte((byte)'\n');
    }

    private static void ReadRoot(JsonElement root, BestScores scores, List<string> problems)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"it holds {Kind(root)}, not an object");
            return;
        }
        foreach (var key in root.EnumerateObject())
        {
            // A key a later game added is skipped: it is no damage.
            if (key.Name != LevelsKey) continue;
            if (key.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"\"{LevelsKey}\" is {Kind(key.Value)}, not an object");
                continue;
            }
            foreach (var level in key.Value.EnumerateObject()) ReadLevel(level, scores, problems);
        }
    }

    // A level without a usable best is left out; a bad hint flag only loses the flag.
    private static void ReadLevel(JsonProperty level, BestScores scores, List<string> problems)
    {
        string where = $"the level \"{level.Name}\"";
        if (level.Name.Length == 0)
        {
            problems.Add("a level has no name");
            return;
        }
        if (level.Value.ValueKind != JsonValueKind.Object)
        {
            problems.Add($"{where} is {Kind(level.Value)}, not an object");
            return;
        }
        int? moves = null;
        bool clean = false;
        foreach (var field in level.Value.EnumerateObject())
        {
            switch (field.Name)
            {
                case BestMovesKey:
                    if (field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetInt32(out int n) && n >= 1) moves = n;
                    else problems.Add($"{where} has \"{BestMovesKey}\": {Shown(field.Value)}, not a whole number of at least 1");
                    break;
                case WonWithoutHintsKey:
                    if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) clean = field.Value.GetBoolean();
                    else problems.Add($"{where} has \"{WonWithoutHintsKey}\": {Shown(field.Value)}, not true or false");
                    break;
                default:
                    break;
            }
        }
        if (moves == null)
        {
            if (!level.Value.TryGetProperty(BestMovesKey, out _)) problems.Add($"{where} has no \"{BestMovesKey}\"");
            return;
        }
        scores.levels[level.Name] = new LevelBest { bestMoves = moves.Value, wonWithoutHints = clean };
    }

    private static BestScoresReadResult Damaged(string path, BestScores scores, List<string> problems)
    {
        string problem = string.Join("; ", problems.Take(ProblemsNamed));
        if (problems.Count > ProblemsNamed) problem += $"; and {problems.Count - ProblemsNamed} more";
        // The next win writes over the file, so keep it for whoever wants to look.
        string? kept = KeepDamaged(path);
        string keptText = kept == null ? "" : $"; the file is kept as \"{kept}\"";
        Log.Error($"The best scores file \"{path}\" is damaged: {problem}. The scores that could be read are kept ({scores.levels.Count}){keptText}.");
        return new(scores, SaveReadOutcome.Damaged, problem, kept);
    }

    private static string? KeepDamaged(string path)
    {
        try
        {
            File.Copy(path, DamagedPathFor(path), overwrite: true);
            return DamagedPathFor(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.String => "a text",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "true or false",
        JsonValueKind.Null => "null",
        _ => "an object",
    };

    private static string Shown(JsonElement e)
    {
        string raw = e.GetRawText();
        return raw.Length <= 24 ? raw : raw[..24] + "…";
    }
}
