namespace Mirvo.Engine.Tiled;

/// <summary>
/// One custom property as Tiled wrote it. The As* methods give the value and
/// name the file and line when the author gave the property another type.
/// </summary>
public sealed class TiledProperty
{
    public readonly string name;
    public readonly TiledPropertyType type;

    /// <summary>The custom type (a class or enum defined in the project), or "" for a plain value.</summary>
    public readonly string propertyType;

    /// <summary>The value as written; "" for a class.</summary>
    public readonly string raw;

    public readonly string file;
    public readonly int line;

    private readonly object value;

    internal TiledProperty(string name, TiledPropertyType type, string propertyType, string raw, object value, string file, int line)
    {
        this.name = name;
        this.type = type;
        this.propertyType = propertyType;
        this.raw = raw;
        this.value = value;
        this.file = file;
        this.line = line;
    }

    public string AsString() => Expect<string>(TiledPropertyType.String);

    public int AsInt() => Expect<int>(TiledPropertyType.Int);

    /// <summary>An int property reads as a float too: authors often type 2 where 2.0 is meant.</summary>
    public float AsFloat() => type == TiledPropertyType.Int ? (int)value : (float)Expect<double>(TiledPropertyType.Float);

    public bool AsBool() => Expect<bool>(TiledPropertyType.Bool);

    public Color AsColor() => Expect<Color>(TiledPropertyType.Color);

    /// <summary>The file's absolute path, resolved against the file holding the property; "" when unset. <see cref="raw"/> keeps the text.</summary>
    public string AsFilePath() => Expect<string>(TiledPropertyType.File);

    /// <summary>The id of the object referred to; 0 means none.</summary>
    public int AsObjectId() => Expect<int>(TiledPropertyType.Object);

    public TiledProperties AsClass() => Expect<TiledProperties>(TiledPropertyType.Class);

    private T Expect<T>(TiledPropertyType wanted)
    {
        if (type != wanted)
            throw new TiledFormatException(file, line, $"property '{name}' is of type {TypeName(type)}, expected {TypeName(wanted)}");
        return (T)value;
    }

    internal static string TypeName(TiledPropertyType t) => t.ToString().ToLowerInvariant();

    public override string ToString() => $"{name} ({TypeName(type)}) = {raw}";
}
