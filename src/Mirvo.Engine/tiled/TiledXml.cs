using System.Globalization;
using System.Xml;
using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>
/// One Tiled file being read: loads its XML and turns every problem into a
/// <see cref="TiledFormatException"/> that names this file and the line.
/// </summary>
internal sealed class TiledXml
{
    public readonly string path;

    public TiledXml(string path) => this.path = path;

    public TiledFormatException Error(XObject? at, string problem, Exception? inner = null) => new(path, LineOf(at), problem, inner);

    public static int LineOf(XObject? at) => at is IXmlLineInfo info && info.HasLineInfo() ? info.LineNumber : 0;

    /// <summary>Parses the text and checks the root element's name.</summary>
    public XElement Load(string xml, string rootName)
    {
        XDocument doc;
        try
        {
            // Old maps carry a DOCTYPE pointing at a web address: never follow it.
            var settings = new XmlReaderSettings { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null };
            using var text = new StringReader(xml);
            using var reader = XmlReader.Create(text, settings);
            doc = XDocument.Load(reader, LoadOptions.SetLineInfo);
        }
        catch (XmlException e)
        {
            throw new TiledFormatException(path, e.LineNumber, $"not well-formed XML: {e.Message}", e);
        }
        var root = doc.Root ?? throw Error(null, "the file has no root element");
        if (root.Name.LocalName != rootName)
            throw Error(root, $"the root element is <{root.Name.LocalName}>, expected <{rootName}>");
        return root;
    }

    /// <summary>Reads a whole file from disk, reporting a missing, unreadable or unsuitable one against <paramref name="reportAs"/>.</summary>
    public static string ReadFile(string fullPath, Func<string, string>? readExternal, TiledXml reportAs, XObject? at, string what) =>
        Reading(() => readExternal != null ? readExternal(fullPath) : TiledFile.ReadText(fullPath, TmxReader.MaxFileBytes), reportAs, at, what);

    /// <summary>As <see cref="ReadFile(string, Func{string, string}?, TiledXml, XObject?, string)"/> from disk, with the SHA-256 of the bytes read.</summary>
    public static string ReadFile(string fullPath, TiledXml reportAs, string what, out string sha256)
    {
        string hash = "";
        string text = Reading(() => TiledFile.ReadText(fullPath, TmxReader.MaxFileBytes, out hash), reportAs, null, what);
        sha256 = hash;
        return text;
    }

    private static string Reading(Func<string> read, TiledXml reportAs, XObject? at, string what)
    {
        try
        {
            return read();
        }
        catch (RefusedFileException e)
        {
            throw reportAs.Error(at, $"{what} {e.Message}", e);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException or KeyNotFoundException)
        {
            throw reportAs.Error(at, $"{what} does not exist", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw reportAs.Error(at, $"{what} cannot be read: {e.Message}", e);
        }
    }

    /// <summary>A path written in this file, made absolute against this file's folder; empty stays empty.</summary>
    public string Resolve(XObject? at, string relative)
    {
        if (relative.Length == 0) return "";
        try
        {
            return Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path) ?? "", relative));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw Error(at, $"'{relative}' is not a usable path: {e.Message}", e);
        }
    }

    public static string Describe(XElement e)
    {
        string? name = e.Attribute("name")?.Value;
        return string.IsNullOrEmpty(name) ? $"<{e.Name.LocalName}>" : $"<{e.Name.LocalName}> '{name}'";
    }

    public string Required(XElement e, string name) =>
        e.Attribute(name)?.Value ?? throw Error(e, $"{Describe(e)} is missing the required attribute '{name}'");

    public static string Optional(XElement e, string name, string fallback = "") => e.Attribute(name)?.Value ?? fallback;

    public int RequiredInt(XElement e, string name, int min = int.MinValue) => ParseInt(e, e.Attribute(name) ?? throw Error(e, $"{Describe(e)} is missing the required attribute '{name}'"), min);

    public int OptionalInt(XElement e, string name, int fallback, int min = int.MinValue)
    {
        var a = e.Attribute(name);
        return a == null ? fallback : ParseInt(e, a, min);
    }

    public float OptionalFloat(XElement e, string name, float fallback)
    {
        var a = e.Attribute(name);
        if (a == null) return fallback;
        if (!float.TryParse(a.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error(a, $"attribute '{name}' of {Describe(e)} is not a number: '{a.Value}'");
        return v;
    }

    /// <summary>Tiled writes flags such as visible as 0 or 1.</summary>
    public bool OptionalFlag(XElement e, string name, bool fallback)
    {
        var a = e.Attribute(name);
        if (a == null) return fallback;
        return a.Value switch
        {
            "1" => true,
            "0" => false,
            _ => throw Error(a, $"attribute '{name}' of {Describe(e)} must be 0 or 1, not '{a.Value}'"),
        };
    }

    private int ParseInt(XElement e, XAttribute a, int min)
    {
        if (!int.TryParse(a.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw Error(a, $"attribute '{a.Name.LocalName}' of {Describe(e)} is not a whole number: '{a.Value}'");
        if (v < min) throw Error(a, $"attribute '{a.Name.LocalName}' of {Describe(e)} must be at least {min}, not {v}");
        return v;
    }
}
