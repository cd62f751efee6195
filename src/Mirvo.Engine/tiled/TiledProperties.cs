using System.Collections;

namespace Mirvo.Engine.Tiled;

/// <summary>
/// The custom properties of one map, layer, tile, object or class value, in the
/// order Tiled wrote them. Get* asks for a property that must be there; for an
/// optional one use <c>Find(name)?.AsInt() ?? fallback</c>.
/// </summary>
public sealed class TiledProperties : IEnumerable<TiledProperty>
{
    private readonly List<TiledProperty> list;
    private readonly Dictionary<string, TiledProperty> byName;

    /// <summary>What holds these properties, for messages, such as "<object> 'door'".</summary>
    public readonly string owner;

    public readonly string file;
    public readonly int line;

    internal TiledProperties(List<TiledProperty> list, string owner, string file, int line)
    {
        this.list = list;
        this.owner = owner;
        this.file = file;
        this.line = line;
        byName = list.ToDictionary(p => p.name, StringComparer.Ordinal);
    }

    public int count => list.Count;

    public bool Has(string name) => byName.ContainsKey(name);

    public TiledProperty? Find(string name) => byName.GetValueOrDefault(name);

    public TiledProperty Get(string name) =>
        Find(name) ?? throw new TiledFormatException(file, line, $"{owner} has no property '{name}'");

    public string GetString(string name) => Get(name).AsString();

    public int GetInt(string name) => Get(name).AsInt();

    public float GetFloat(string name) => Get(name).AsFloat();

    public bool GetBool(string name) => Get(name).AsBool();

    public Color GetColor(string name) => Get(name).AsColor();

    public string GetFilePath(string name) => Get(name).AsFilePath();

    public int GetObjectId(string name) => Get(name).AsObjectId();

    public TiledProperties GetClass(string name) => Get(name).AsClass();

    public IEnumerator<TiledProperty> GetEnumerator() => list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
