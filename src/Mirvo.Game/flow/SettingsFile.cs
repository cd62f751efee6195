using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Flow;

/// <summary>
/// The settings on disk, "mirvosettings.json" beside the save:
/// <c>{ "fullscreen": false, "frameLimit": 0, "controls": { "stepUp": { "keys": ["Up", "W"], "pad": ["DPadUp"] }, … } }</c>.
/// Read leniently: an unknown key is skipped (and written back as it was), a bad value is
/// logged naming the file and takes its default, a file that is not JSON is copied aside.
/// </summary>
public static class SettingsFile
{
    public const string FileName = "mirvosettings.json";
    public const string FullscreenKey = "fullscreen", FrameLimitKey = "frameLimit", ControlsKey = "controls", KeysKey = "keys", PadKey = "pad";

    /// <summary>Far more than the settings ever take.</summary>
    public const long MaxBytes = 1 << 18;

    private static readonly JsonDocumentOptions parsing = new() { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16 };

    public static string PathBeside(string savePath) => Path.Combine(Path.GetDirectoryName(Path.GetFullPath(savePath)) ?? "", FileName);

    public static string DamagedPathFor(string path) => path + ".damaged";

    /// <summary>Never throws; a missing file gives the defaults.</summary>
    public static SettingsReadResult Read(string path)
    {
        var settings = new GameSettings();
        if (!File.Exists(path)) return new(settings, SaveReadOutcome.Missing, null);
        var bytes = AtomicFile.ReadSmall(path, MaxBytes, out long length, out var readError);
        if (readError != null)
        {
            Log.Error($"Could not read the settings file \"{path}\": {readError.Message} The defaults are used, and nothing is written over it until it can be read.", readError);
            return new(settings, SaveReadOutcome.Unreadable, readError.Message);
        }
        if (bytes == null) return Damaged(path, settings, $"it is {length} bytes long, more than a settings file ever is");

        var problems = new List<string>();
        try
        {
            using var doc = JsonDocument.Parse(bytes, parsing);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return Damaged(path, settings, $"it holds {Kind(doc.RootElement)}, not an object");
            ReadRoot(doc.RootElement, settings, problems);
        }
        catch (JsonException e)
        {
            return Damaged(path, new GameSettings(), $"it is not valid JSON ({e.Message})");
        }
        // Values gone wrong are no damage to the file: each takes its default and the next write mends it.
        if (problems.Count > 0) Log.Warning($"The settings file \"{path}\": {string.Join("; ", problems)}.");
        settings.controls.RaiseChanged();
        return new(settings, SaveReadOutcome.Read, problems.Count == 0 ? null : string.Join("; ", problems));
    }

    public static bool Save(string path, GameSettings settings, out string? problem)
    {
        bool ok = AtomicFile.Write(path, stream => Write(stream, settings), out problem);
        if (!ok) Log.Error($"Could not save the settings to \"{path}\": {problem}");
        return ok;
    }

    public static void Write(Stream stream, GameSettings settings)
    {
        using var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        json.WriteStartObject();
        json.WriteBoolean(FullscreenKey, settings.fullscreen);
        json.WriteNumber(FrameLimitKey, settings.frameLimit);
        json.WriteStartObject(ControlsKey);
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            if (!Bindings.IsRebindable(a)) continue;
            json.WriteStartObject(Bindings.FileName(a));
            json.WriteStartArray(KeysKey);
            foreach (var k in settings.controls.KeysOf(a)) json.WriteStringValue(k.ToString());
            json.WriteEndArray();
            json.WriteStartArray(PadKey);
            foreach (var b in settings.controls.ButtonsOf(a)) json.WriteStringValue(b.ToString());
            json.WriteEndArray();
            json.WriteEndObject();
        }
        json.WriteEndObject();
        foreach (var (name, raw) in settings.unknown)
        {
            json.WritePropertyName(name);
            json.WriteRawValue(raw, skipInputValidation: false);
        }
        json.WriteEndObject();
        json.Flush();
        stream.WriteByte((byte)'\n');
    }

    private static void ReadRoot(JsonElement root, GameSettings settings, List<string> problems)
    {
        foreach (var key in root.EnumerateObject())
        {
            switch (key.Name)
            {
                case FullscreenKey:
                    if (key.Value.ValueKind is JsonValueKind.True or JsonValueKind.False) settings.fullscreen = key.Value.GetBoolean();
                    else problems.Add($"\"{FullscreenKey}\" is {Shown(key.Value)}, not true or false; it is off");
                    break;
                case FrameLimitKey:
                    if (key.Value.ValueKind == JsonValueKind.Number && key.Value.TryGetInt32(out int limit))
                    {
                        settings.frameLimit = GameSettings.ValidFrameLimit(limit);
                        if (settings.frameLimit != limit) problems.Add($"\"{FrameLimitKey}\" is {limit}, held to {settings.frameLimit}");
                    }
                    else problems.Add($"\"{FrameLimitKey}\" is {Shown(key.Value)}, not a whole number; it is automatic");
                    break;
                case ControlsKey:
                    if (key.Value.ValueKind == JsonValueKind.Object) ReadControls(key.Value, settings.controls, problems);
                    else problems.Add($"\"{ControlsKey}\" is {Kind(key.Value)}, not an object; the default controls are used");
                    break;
                default:
                    // Another game's setting (a newer one, or one a helper tool writes): kept as it is.
                    if (settings.unknown.FindIndex(p => p.Key == key.Name) < 0) settings.unknown.Add(new(key.Name, key.Value.GetRawText()));
                    break;
            }
        }
    }

    private static void ReadControls(JsonElement controls, Bindings bindings, List<string> problems)
    {
        foreach (var entry in controls.EnumerateObject())
        {
            if (!TryAction(entry.Name, out var action))
            {
                problems.Add($"\"{ControlsKey}\" names no action \"{entry.Name}\"");
                continue;
            }
            if (entry.Value.ValueKind != JsonValueKind.Object)
            {
                problems.Add($"the action \"{entry.Name}\" is {Kind(entry.Value)}, not an object; it keeps its default");
                continue;
            }
            var keys = new List<Key>(bindings.KeysOf(action));
            var pad = new List<GamepadButton>(bindings.ButtonsOf(action));
            if (entry.Value.TryGetProperty(KeysKey, out var k)) keys = Names<Key>(k, entry.Name, KeysKey, problems, KeyNames.TryParse) ?? keys;
            if (entry.Value.TryGetProperty(PadKey, out var p)) pad = Names<GamepadButton>(p, entry.Name, PadKey, problems, KeyNames.TryParse) ?? pad;
            bindings.SetRaw(action, keys, pad);
        }
    }

    private delegate bool Parser<T>(string name, out T value);

    // A list with a bad name loses only that name; a value that is no list keeps the default.
    private static List<T>? Names<T>(JsonElement list, string action, string field, List<string> problems, Parser<T> parse)
    {
        if (list.ValueKind != JsonValueKind.Array)
        {
            problems.Add($"the action \"{action}\" has \"{field}\": {Shown(list)}, not a list; it keeps its default");
            return null;
        }
        var names = new List<T>();
        foreach (var item in list.EnumerateArray())
        {
            if (item.ValueKind == JsonValueKind.String && parse(item.GetString()!, out var value)) names.Add(value);
            else problems.Add($"the action \"{action}\" has an unknown {(field == KeysKey ? "key" : "pad button")} {Shown(item)}");
        }
        return names;
    }

    private static bool TryAction(string name, out BindingAction action)
    {
        for (action = (BindingAction)0; action < BindingAction.Count; action++)
        {
            if (Bindings.IsRebindable(action) && Bindings.FileName(action) == name) return true;
        }
        return false;
    }

    private static SettingsReadResult Damaged(string path, GameSettings settings, string problem)
    {
        string? kept = null;
        try
        {
            File.Copy(path, DamagedPathFor(path), overwrite: true);
            kept = DamagedPathFor(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Then only the log keeps what was wrong.
        }
        string keptText = kept == null ? "" : $"; the file is kept as \"{kept}\"";
        Log.Error($"The settings file \"{path}\" is damaged: {problem}. The default settings are used{keptText}.");
        return new(settings, SaveReadOutcome.Damaged, problem, kept);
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
