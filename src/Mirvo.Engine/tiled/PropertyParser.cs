using System.Globalization;
using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>Reads a <c>&lt;properties&gt;</c> child into a bag, parsing each value by its declared type.</summary>
internal static class PropertyParser
{
    public static TiledProperties Read(TiledXml x, XElement owner) => Read(x, owner.Element("properties"), TiledXml.Describe(owner), TiledXml.LineOf(owner));

    private static TiledProperties Read(TiledXml x, XElement? properties, string ownerName, int ownerLine)
    {
        var list = new List<TiledProperty>();
        if (properties != null)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in properties.Elements("property"))
            {
                var prop = ReadOne(x, p);
                if (!seen.Add(prop.name)) throw x.Error(p, $"{ownerName} has the property '{prop.name}' twice");
                list.Add(prop);
            }
        }
        return new TiledProperties(list, ownerName, x.path, ownerLine);
    }

    private static TiledProperty ReadOne(TiledXml x, XElement p)
    {
        string name = x.Required(p, "name");
        string typeText = TiledXml.Optional(p, "type", "string");
        string propertyType = TiledXml.Optional(p, "propertytype");
        int line = TiledXml.LineOf(p);
        // Multi-line strings are written as the element's text instead of a value attribute.
        string raw = p.Attribute("value")?.Value ?? (typeText == "class" ? "" : p.Value);
        string bad(string what) => $"property '{name}' is not {what}: '{raw}'";

        TiledPropertyType type = typeText switch
        {
            "string" => TiledPropertyType.String,
            "int" => TiledPropertyType.Int,
            "float" => TiledPropertyType.Float,
            "bool" => TiledPropertyType.Bool,
            "color" => TiledPropertyType.Color,
            "file" => TiledPropertyType.File,
            "object" => TiledPropertyType.Object,
            "class" => TiledPropertyType.Class,
            _ => throw x.Error(p, $"property '{name}' has the unknown type '{typeText}'"),
        };
        object value = type switch
        {
            TiledPropertyType.Int => int.TryParse(raw, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i) ? i : throw x.Error(p, bad("a whole number")),
            TiledPropertyType.Float => double.TryParse(raw, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : throw x.Error(p, bad("a number")),
            TiledPropertyType.Bool => raw switch { "true" => true, "false" => false, _ => throw x.Error(p, bad("true or false")) },
            TiledPropertyType.Color => ParseColor(raw) ?? throw x.Error(p, bad("a colour (#AARRGGBB or #RRGGBB)")),
            TiledPropertyType.File => x.Resolve(p, raw),
            TiledPropertyType.Object => int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : throw x.Error(p, bad("an object id")),
            TiledPropertyType.Class => Read(x, p.Element("properties"), $"property '{name}'", line),
            _ => raw,
        };
        return new TiledProperty(name, type, propertyType, raw, value, x.path, line);
    }

    /// <summary>Tiled writes #AARRGGBB, older versions #RRGGBB, and "" for a colour left unset (read as transparent).</summary>
    internal static Color? ParseColor(string text)
    {
        if (text.Length == 0) return Color.clear;
        if (text[0] != '#' || (text.Length != 7 && text.Length != 9)) return null;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return null;
        if (text.Length == 7) v |= 0xFF00_0000;
        return Color.FromBytes((byte)(v >> 16), (byte)(v >> 8), (byte)v, (byte)(v >> 24));
    }
}
