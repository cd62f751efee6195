using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// Reads the tutorial steps: one JSON file per step in content/data/tutorials/, taken in
/// file-name order, which is also the order in which steps on the same message are
/// decided (the format is in content/README.md). The reader is strict — names of
/// messages and modes exactly as the game spells them, no unknown keys — because a
/// misspelt step would otherwise just never appear. A broken file is one error naming
/// the file, and the game goes on without that step.
/// </summary>
public static class TutorialTriggerAssets
{
    public const string Folder = "tutorials";

    private static readonly string[] stepKeys = { "name", "prerequisites", "triggerMessages", "triggerScenes", "cameraFocus", "highlightTarget", "tilePosition", "popup" };
    private static readonly string[] popupKeys = { "title", "text", "picture" };

    private static readonly JsonDocumentOptions documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The folder of the step files; null without a content folder.</summary>
    public static string? FolderPath(ResourceStore store) => store.contentRoot == null ? null : Path.Combine(store.contentRoot, "data", Folder);

    /// <summary>Every step shipped in the content folder. Without a content folder (tests) there are none.</summary>
    public static List<TutorialStep> LoadShipped(ResourceStore store)
    {
        string? folder = FolderPath(store);
        if (folder == null) return new List<TutorialStep>();
        if (!Directory.Exists(folder))
        {
            Log.Error($"The tutorial folder \"{folder}\" was not found; the game runs without tutorials.");
            return new List<TutorialStep>();
        }
        var paths = Directory.GetFiles(folder, "*.json");
        Array.Sort(paths, StringComparer.Ordinal);
        var files = new List<(string file, string json)>(paths.Length);
        foreach (var path in paths)
        {
            try
            {
                files.Add((path, File.ReadAllText(path)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error(Broken(path, "could not be read: " + e.Message));
            }
        }
        return Load(files);
    }

    /// <summary>Steps from file texts, in the given order, with their prerequisites linked by name.</summary>
    public static List<TutorialStep> Load(IEnumerable<(string file, string json)> files)
    {
        var steps = new List<TutorialStep>();
        var byName = new Dictionary<string, TutorialStep>(StringComparer.Ordinal);
        foreach (var (file, json) in files)
        {
            TutorialStep step;
            try
            {
                step = Parse(json, file);
            }
            catch (Exception e) when (e is JsonException or InvalidDataException)
            {
                Log.Error(Broken(file, "is not valid: " + e.Message));
                continue;
            }
            if (byName.TryGetValue(step.name, out var first))
            {
                Log.Error(Broken(file, $"is not valid: the name \"{step.name}\" is taken by \"{first.file}\""));
                continue;
            }
            byName.Add(step.name, step);
            steps.Add(step);
        }
        return Link(steps, byName);
    }

    // A step can be shown only once all its prerequisites can; a missing one, or steps
    // that wait for each other, would keep it hidden for good, so it goes with an error.
    private static List<TutorialStep> Link(List<TutorialStep> steps, Dictionary<string, TutorialStep> byName)
    {
        var kept = new List<TutorialStep>(steps.Count);
        foreach (var step in steps)
        {
            string? missing = Array.Find(step.prerequisiteNames, n => !byName.ContainsKey(n));
            if (missing != null)
            {
                Log.Error(Broken(step.file, $"is not valid: its prerequisite \"{missing}\" is not a tutorial step"));
                continue;
            }
            kept.Add(step);
        }
        var showable = new HashSet<string>(StringComparer.Ordinal);
        bool grew = true;
        while (grew)
        {
            grew = false;
            foreach (var step in kept)
            {
                if (showable.Contains(step.name) || !Array.TrueForAll(step.prerequisiteNames, showable.Contains)) continue;
                showable.Add(step.name);
                grew = true;
            }
        }
        var result = new List<TutorialStep>(kept.Count);
        foreach (var step in kept)
        {
            if (!showable.Contains(step.name))
            {
                Log.Error(Broken(step.file, "is not valid: its prerequisites can never all be shown (one is missing, or they wait for each other)"));
                continue;
            }
            var t = step.trigger;
            t.prerequisites = new TutorialTrigger[step.prerequisiteNames.Length];
            for (int i = 0; i < t.prerequisites.Length; i++) t.prerequisites[i] = byName[step.prerequisiteNames[i]].trigger;
            result.Add(step);
        }
        return result;
    }

    private static string Broken(string file, string problem) => $"Tutorial step \"{file}\" {problem}; the game goes on without that step.";

    // ---- parsing (throws on a broken file) ----

    /// <summary>One step file; its prerequisites are left for <see cref="Load"/> to link.</summary>
    public static TutorialStep Parse(string json, string file = "")
    {
        using var doc = JsonDocument.Parse(json, documentOptions);
        var root = doc.RootElement;
        RequireObject(root, "the file", stepKeys);
        var trigger = new TutorialTrigger
        {
            name = NonEmptyString(Required(root, "name"), "name"),
            triggerMessages = Array.ConvertAll(StringArray(Required(root, "triggerMessages"), "triggerMessages"), n => EnumByName<MessageType>(n, "triggerMessages")),
            triggerScenes = StringArray(Required(root, "triggerScenes"), "triggerScenes"),
        };
        if (trigger.triggerScenes.Length == 0) throw new InvalidDataException("\"triggerScenes\" lists no scene, so the step would never be shown");
        string[] prerequisites = root.TryGetProperty("prerequisites", out var p) ? StringArray(p, "prerequisites") : Array.Empty<string>();
        if (Array.IndexOf(prerequisites, trigger.name) >= 0) throw new InvalidDataException("the step is its own prerequisite, so it would never be shown");
        if (root.TryGetProperty("cameraFocus", out var c)) trigger.cameraFocus = EnumByName<CameraFocusMode>(NonEmptyString(c, "cameraFocus"), "cameraFocus");
        if (root.TryGetProperty("highlightTarget", out var h)) trigger.highlightTarget = EnumByName<HighlightTarget>(NonEmptyString(h, "highlightTarget"), "highlightTarget");
        if (root.TryGetProperty("tilePosition", out var cell)) trigger.tilePosition = CellOf(cell);
        else if (trigger.highlightTarget == HighlightTarget.TilePosition) throw new InvalidDataException("\"highlightTarget\" is TilePosition, but there is no \"tilePosition\"");

        var popup = Required(root, "popup");
        RequireObject(popup, "\"popup\"", popupKeys);
        string title = NonEmptyString(Required(popup, "title"), "popup.title");
        string text = NonEmptyString(Required(popup, "text"), "popup.text");
        var picture = popup.TryGetProperty("picture", out var pic) ? EnumByName<ControlsPicture>(NonEmptyString(pic, "popup.picture"), "popup.picture") : ControlsPicture.None;
        return new TutorialStep(trigger, title, text, picture, file, prerequisites);
    }

    private static void RequireObject(JsonElement e, string what, string[] allowed)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new InvalidDataException($"{what} must be a JSON object");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var property in e.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw new InvalidDataException($"unknown key \"{property.Name}\" in {what} (known: {string.Join(", ", allowed)})");
            }
            if (!seen.Add(property.Name)) throw new InvalidDataException($"the key \"{property.Name}\" appears twice in {what}");
        }
    }

    private static JsonElement Required(JsonElement e, string key) =>
        e.TryGetProperty(key, out var value) ? value : throw new InvalidDataException($"\"{key}\" is missing");

    private static string NonEmptyString(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.String) throw new InvalidDataException($"\"{key}\" must be a text");
        string s = e.GetString()!;
        if (s.Trim().Length == 0) throw new InvalidDataException($"\"{key}\" is empty");
        return s;
    }

    private static string[] StringArray(JsonElement e, string key)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new InvalidDataException($"\"{key}\" must be a list of texts");
        var list = new string[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray()) list[i++] = NonEmptyString(item, key);
        return list;
    }

    // By name only: a number would silently mean whatever value has that number.
    private static T EnumByName<T>(string name, string key) where T : struct, Enum
    {
        foreach (var value in Enum.GetValues<T>())
        {
            if (value.ToString() == name) return value;
        }
        throw new InvalidDataException($"\"{name}\" in \"{key}\" is not one of {string.Join(", ", Enum.GetNames<T>())}");
    }

    private static Cell CellOf(JsonElement e)
    {
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() == 2 && e[0].TryGetInt32(out int x) && e[1].TryGetInt32(out int y))
        {
            return new Cell(x, y);
        }
        throw new InvalidDataException("\"tilePosition\" must be [x, y], two whole numbers");
    }
}
