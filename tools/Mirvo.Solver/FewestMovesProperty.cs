using System.Text.RegularExpressions;
using Mirvo.Engine.Tiled;

namespace Mirvo.Solver;

/// <summary>
/// The map property "fewestMoves" that tells the game how few moves win a level: read,
/// checked against what the solver finds, and written into the map with the smallest
/// edit to its text, so a map stays as Tiled wrote it apart from that one line.
/// </summary>
public static partial class FewestMovesProperty
{
    public const string Name = "fewestMoves";

    /// <summary>What the map says, or null when it says nothing; a value that is not an int reads as null too (the game refuses it).</summary>
    public static int? Read(string path)
    {
        var p = TmxReader.ReadMap(path).properties.Find(Name);
        return p is { type: TiledPropertyType.Int } ? p.AsInt() : null;
    }

    /// <summary>
    /// Why the map's value is not current, or null when it is: a value other than the
    /// solver's <paramref name="found"/>, or none at all when <paramref name="required"/>.
    /// </summary>
    public static string? Problem(int? recorded, int found, bool required)
    {
        if (recorded == found) return null;
        if (recorded == null) return required ? $"the map has no {Name} property; the solver finds {found} (write it with --write-fewest)" : null;
        return $"the map's {Name} is {recorded}, but the solver finds {found} (write it with --write-fewest)";
    }

    /// <summary>Sets the property in the map file; the file is read back to prove the edit.</summary>
    public static void Write(string path, int moves)
    {
        string text = File.ReadAllText(path);
        string edited = WithProperty(text, moves);
        if (edited == text) return;
        File.WriteAllText(path, edited);
        int? back = Read(path);
        if (back != moves) throw new FormatException($"{path}: {Name} reads back as {back?.ToString() ?? "nothing"} after writing {moves}");
    }

    /// <summary>
    /// The map's text with the property set: the line replaced when there is one, else
    /// added in name order to the map's own properties (Tiled keeps them sorted), which
    /// are made, where Tiled puts them, when the map has none.
    /// </summary>
    public static string WithProperty(string tmx, int moves)
    {
        string nl = tmx.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        string element = $"<property name=\"{Name}\" type=\"int\" value=\"{moves}\"/>";
        var map = MapTag().Match(tmx);
        if (!map.Success) throw new FormatException("the file has no <map> element");
        int headStart = map.Index + map.Length;
        var firstChild = FirstContentChild().Match(tmx, headStart);
        int headEnd = firstChild.Success ? firstChild.Index : tmx.Length;
        string head = tmx[headStart..headEnd];

        var block = PropertiesBlock().Match(head);
        if (!block.Success)
        {
            int settings = head.IndexOf("</editorsettings>", StringComparison.Ordinal);
            int at = settings < 0 ? headStart : headStart + settings + "</editorsettings>".Length;
            return tmx.Insert(at, $"{nl} <properties>{nl}  {element}{nl} </properties>");
        }

        int blockStart = headStart + block.Index;
        var existing = OwnProperty().Match(tmx, blockStart, block.Length);
        if (existing.Success) return tmx.Remove(existing.Index, existing.Length).Insert(existing.Index, element);

        // Before the first property whose name sorts after ours, else before the closing tag.
        int insertAt = blockStart + block.Value.LastIndexOf("</properties>", StringComparison.Ordinal);
        foreach (Match p in PropertyName().Matches(tmx[blockStart..(blockStart + block.Length)]))
        {
            if (string.CompareOrdinal(p.Groups[1].Value, Name) > 0)
            {
                insertAt = blockStart + p.Index;
                break;
            }
        }
        int lineStart = tmx.LastIndexOf('\n', insertAt - 1) + 1;
        string indent = tmx[lineStart..insertAt];
        bool ownLine = indent.Trim().Length == 0;
        if (!ownLine) return tmx.Insert(insertAt, element);
        // The closing tag's line is one step out from the properties.
        string propertyIndent = tmx.AsSpan(insertAt).StartsWith("</properties>") ? indent + " " : indent;
        return tmx.Insert(lineStart, propertyIndent + element + nl);
    }

    [GeneratedRegex(@"<map\b[^>]*>")]
    private static partial Regex MapTag();

    // The map's first child that is not its settings or properties: everything before it is the map's head.
    [GeneratedRegex(@"<(tileset|layer|objectgroup|imagelayer|group)\b")]
    private static partial Regex FirstContentChild();

    [GeneratedRegex(@"<properties>.*?</properties>", RegexOptions.Singleline)]
    private static partial Regex PropertiesBlock();

    [GeneratedRegex(@"<property\s+name=""fewestMoves""[^>]*?(/>|>.*?</property>)", RegexOptions.Singleline)]
    private static partial Regex OwnProperty();

    [GeneratedRegex(@"<property\s+name=""([^""]*)""")]
    private static partial Regex PropertyName();
}
