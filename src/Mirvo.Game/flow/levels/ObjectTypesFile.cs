using System.Globalization;
using System.Reflection;
using System.Security;
using System.Text;
using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>
/// The level object classes as Tiled 1.8's object types file (content/objecttypes.xml):
/// each class with a colour of its own and its designer fields, their types and the
/// defaults a new object has, so a map reads at a glance and the editor offers the
/// right properties. Made from the loader's vocabulary, so the two cannot disagree.
/// </summary>
public static class ObjectTypesFile
{
    public const string FileName = "objecttypes.xml";

    /// <summary>Entries offered for a list field (Tiled 1.8 has no lists); a designer adds more by hand.</summary>
    public const int ListEntriesOffered = 4;

    // Far apart from each other and from the tiles' own colours.
    private static readonly string[] colours =
    {
        "#e6194b", "#3cb44b", "#ffe119", "#4363d8", "#f58231", "#911eb4",
        "#42d4f4", "#f032e6", "#bfef45", "#469990", "#9a6324", "#000075",
    };

    public static string Render(LevelVocabulary vocabulary)
    {
        var kinds = vocabulary.all.OrderBy(k => k.className, StringComparer.Ordinal).ToList();
        if (kinds.Count > colours.Length) throw new InvalidOperationException($"{kinds.Count} object classes, but only {colours.Length} colours to tell them apart");
        var xml = new StringBuilder();
        xml.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<objecttypes>\n");
        for (int i = 0; i < kinds.Count; i++)
        {
            var kind = kinds[i];
            xml.Append($" <objecttype name=\"{Esc(kind.className)}\" color=\"{colours[i]}\"");
            if (kind.designerFields.Length == 0)
            {
                xml.Append("/>\n");
                continue;
            }
            xml.Append(">\n");
            // The defaults are those of a fresh component, as the loader starts from one.
            var fresh = Activator.CreateInstance(kind.componentType)!;
            foreach (var name in kind.designerFields)
            {
                var field = kind.componentType.GetField(name, BindingFlags.Instance | BindingFlags.Public)!;
                foreach (var (property, type, value) in Properties(field, field.GetValue(fresh)))
                {
                    xml.Append($"  <property name=\"{Esc(property)}\" type=\"{type}\" default=\"{Esc(value)}\"/>\n");
                }
            }
            xml.Append(" </objecttype>\n");
        }
        xml.Append("</objecttypes>\n");
        return xml.ToString();
    }

    private static IEnumerable<(string name, string type, string value)> Properties(FieldInfo field, object? value)
    {
        var t = field.FieldType;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            for (int i = 0; i < ListEntriesOffered; i++) yield return ($"{field.Name}[{i}]", "object", "0");
            yield break;
        }
        yield return (field.Name, TypeOf(t), ValueOf(t, value));
    }

    private static string TypeOf(Type t)
    {
        if (t == typeof(int) || t == typeof(long)) return "int";
        if (t == typeof(float) || t == typeof(double)) return "float";
        if (t == typeof(bool)) return "bool";
        if (t == typeof(string) || t.IsEnum) return "string";
        if (t == typeof(Color)) return "color";
        if (t == typeof(GameObject) || typeof(Component).IsAssignableFrom(t)) return "object";
        throw new InvalidOperationException($"a designer field of type {t.Name} has no Tiled property type");
    }

    private static string ValueOf(Type t, object? value) => value switch
    {
        null => t == typeof(string) ? "" : "0",
        bool b => b ? "true" : "false",
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        Color c => $"#{By(c.a)}{By(c.r)}{By(c.g)}{By(c.b)}",
        IFormattable n => n.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    private static string By(float channel) => ((int)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f)).ToString("x2", CultureInfo.InvariantCulture);

    private static string Esc(string s) => SecurityElement.Escape(s);
}
