using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Mirvo.Engine;

/// <summary>
/// Packaged resources by name: data assets are JSON files under the content
/// folder's data/ (the name without ".json"). Tests put their assets in memory.
/// </summary>
public sealed class ResourceStore
{
    private readonly Dictionary<string, string> inMemory = new(StringComparer.Ordinal);

    /// <summary>The content folder, or null when the game runs without one (tests).</summary>
    public string? contentRoot;

    public ResourceStore(string? contentRoot = null) => this.contentRoot = contentRoot;

    public void AddText(string name, string text) => inMemory[name] = text;

    public string DataPath(string name) => contentRoot == null ? name : Path.Combine(contentRoot, "data", name + ".json");

    public string? ReadText(string name)
    {
        if (inMemory.TryGetValue(name, out var text)) return text;
        if (contentRoot == null) return null;
        string path = DataPath(name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// Reads a data asset; a missing or broken one is an error in the log and gives null. The
    /// reader is made ahead of time for the type (a JSON source-generated context), not found by
    /// reflection: the reflecting reader's first use costs ~100 ms of the start.
    /// </summary>
    public T? LoadJson<T>(string name, JsonTypeInfo<T> reader) where T : class
    {
        string? text;
        try
        {
            text = ReadText(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Data asset \"{DataPath(name)}\" could not be read: {e.Message}");
            return null;
        }
        if (text == null)
        {
            Log.Error($"Data asset \"{DataPath(name)}\" was not found.");
            return null;
        }
        try
        {
            var value = JsonSerializer.Deserialize(text, reader);
            if (value == null) Log.Error($"Data asset \"{DataPath(name)}\" is empty.");
            return value;
        }
        catch (JsonException e)
        {
            Log.Error($"Data asset \"{DataPath(name)}\" is not valid: {e.Message}");
            return null;
        }
    }

    /// <summary>Names a content folder to read instead of the copy beside the program.</summary>
    public const string OverrideVariable = "MIRVO_CONTENT_DIR";

    /// <summary>
    /// MIRVO_CONTENT_DIR when it names a folder (designers point it at the source tree, so the
    /// levels they save in Tiled are the ones the game watches and reloads); otherwise the content
    /// folder shipped beside the program, or one found above the working folder while developing.
    /// </summary>
    public static string? FindContentRoot()
    {
        string? chosen = Environment.GetEnvironmentVariable(OverrideVariable);
        if (!string.IsNullOrWhiteSpace(chosen))
        {
            string full = Path.GetFullPath(chosen);
            if (Directory.Exists(full)) return full;
            Log.Warning($"{OverrideVariable} names \"{full}\", which is not a folder; the shipped content is used.");
        }
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(Path.Combine(candidate, "data"))) return candidate;
        }
        return null;
    }
}
