using System.Text;
using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>
/// The per-level table in content/README.md, between two marker comments: written by the
/// solver (--all --write-table) and checked by --all, so it says what the maps hold.
/// </summary>
public static class LevelTable
{
    public const string Begin = "<!-- level table: the solver writes it (--all --write-table); edit the maps, not this -->";
    public const string End = "<!-- end of level table -->";

    public static string Render(IReadOnlyList<LevelRow> rows)
    {
        var s = new StringBuilder();
        s.Append("| Level | Fewest moves | Reachable states | Shortest solutions | Deaths | Requires | Breather |\n");
        s.Append("|---|---|---|---|---|---|---|\n");
        foreach (var r in rows)
        {
            string fewest = r.depth == null ? "cannot be read" : r.depth.solve.verdict switch
            {
                Verdict.Winnable => $"{r.fewest}",
                Verdict.Unwinnable => "unwinnable",
                _ => "undecided",
            };
            bool won = r.fewest != null;
            string states = r.depth?.DescribeStates() ?? "";
            string solutions = won ? r.depth!.DescribeSolutions() : "";
            string deaths = won ? $"{r.depth!.deaths}" : "";
            s.Append($"| {r.name} | {fewest} | {states} | {solutions} | {deaths} | {r.design.DescribeRequires()} | {(r.design.breather ? "yes" : "")} |\n");
        }
        return s.ToString();
    }

    /// <summary>The text with the table between its markers put in; throws <see cref="FormatException"/> without the markers.</summary>
    public static string WithTable(string text, string table)
    {
        int begin = text.IndexOf(Begin, StringComparison.Ordinal);
        int end = begin < 0 ? -1 : text.IndexOf(End, begin, StringComparison.Ordinal);
        if (begin < 0 || end < 0) throw new FormatException($"it has no level table: put the lines \"{Begin}\" and \"{End}\" where it goes");
        int from = begin + Begin.Length;
        return string.Concat(text.AsSpan(0, from), "\n", table, text.AsSpan(end));
    }

    /// <summary>Why the file's table is not the one the maps give, or null when it is current.</summary>
    public static string? Problem(string path, string table)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
            if (WithTable(text, table) == text) return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            return $"{path}: {e.Message}";
        }
        return $"{path}: the level table is stale (write it with --all --write-table)";
    }

    public static void Write(string path, string table)
    {
        string text = File.ReadAllText(path);
        string edited = WithTable(text, table);
        if (edited != text) File.WriteAllText(path, edited);
    }
}
