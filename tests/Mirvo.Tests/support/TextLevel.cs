using System.Text;
using Mirvo.Engine;

namespace Mirvo.Tests.Support;

/// <summary>
/// A level drawn as rows of characters, top row first, so the bottom row is y = 0, and
/// a table of what each character stands for: the tile id under it (0 for none) and the
/// objects on it. A space, which also pads short rows, is an empty cell.
/// </summary>
public sealed class TextLevel
{
    public readonly string[] rows;
    public readonly int width;
    public readonly int height;
    private readonly Dictionary<char, (int tile, TextObject[] objects)> symbols = new() { [' '] = (0, Array.Empty<TextObject>()) };
    private readonly Dictionary<char, List<int>> ids = new();
    private (int tile, TextObject[] objects)? otherwise;

    public TextLevel(params string[] rows)
    {
        this.rows = rows;
        height = rows.Length;
        width = rows.Max(r => r.Length);
    }

    /// <summary>Each of <paramref name="chars"/> stands for this tile with these objects.</summary>
    public TextLevel Add(string chars, int tile, params TextObject[] objects)
    {
        foreach (char c in chars) symbols[c] = (tile, objects);
        return this;
    }

    /// <summary>Any character missing from the table stands for this tile; without it such a character is an error.</summary>
    public TextLevel Otherwise(int tile)
    {
        otherwise = (tile, Array.Empty<TextObject>());
        return this;
    }

    /// <summary>Every cell of the drawing with its character, top row first.</summary>
    public IEnumerable<(Cell cell, char symbol)> Cells()
    {
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < width; x++) yield return (new Cell(x, height - 1 - r), At(x, r));
        }
    }

    /// <summary>The cell of the first <paramref name="symbol"/> in the drawing.</summary>
    public Cell CellOf(char symbol)
    {
        foreach (var (cell, c) in Cells())
        {
            if (c == symbol) return cell;
        }
        throw new ArgumentException($"'{symbol}' is not in the level");
    }

    /// <summary>The ids of the objects the symbol placed, in drawing order; for properties, which are written last.</summary>
    public IReadOnlyList<int> IdsOf(char symbol) => ids.TryGetValue(symbol, out var list) ? list : Array.Empty<int>();

    /// <summary>The map's XML over the tileset at <paramref name="tileset"/>.</summary>
    public string Map(string tileset = TiledTestFolder.TilesetFile)
    {
        ids.Clear();
        var csv = new StringBuilder();
        var placed = new List<(TextObject obj, int id, int x, int r)>();
        int next = 1;
        for (int r = 0; r < height; r++)
        {
            for (int x = 0; x < width; x++)
            {
                char c = At(x, r);
                var (tile, objects) = SymbolOf(c);
                csv.Append(tile);
                if (r < height - 1 || x < width - 1) csv.Append(',');
                foreach (var obj in objects)
                {
                    if (!ids.TryGetValue(c, out var list)) ids[c] = list = new List<int>();
                    list.Add(next);
                    placed.Add((obj, next++, x, r));
                }
            }
            csv.Append('\n');
        }

        var xml = new StringBuilder();
        int px = TiledXml.CellPixels;
        foreach (var (obj, id, x, r) in placed)
        {
            string name = obj.name == null ? "" : $" name=\"{obj.name}\"";
            string head = $"<object id=\"{id}\"{name} type=\"{obj.type}\" x=\"{x * px}\" y=\"{r * px}\" width=\"{px}\" height=\"{px}\"";
            string properties = obj.properties?.Invoke() ?? "";
            xml.Append(properties.Length == 0 ? head + "/>\n" : $"{head}><properties>{properties}</properties></object>\n");
        }
        return TiledXml.Map(width, height, csv.ToString(), xml.ToString(), tileset, nextObjectId: next);
    }

    private char At(int x, int r) => x < rows[r].Length ? rows[r][x] : ' ';

    private (int tile, TextObject[] objects) SymbolOf(char c) =>
        symbols.TryGetValue(c, out var symbol) ? symbol
        : otherwise ?? throw new ArgumentException($"'{c}' is not a cell of the fixture");
}
