using System.Globalization;
using System.Text;

namespace Mirvo.Solver;

/// <summary>
/// The difficulty curve as a plain SVG picture: per level, its fewest moves as a bar
/// (left axis) and its reachable states as a point on a log scale (right axis), the
/// levels in build order, grouped by branch. The same figures always draw the same
/// bytes, so --all can tell a stale picture by drawing it again.
/// </summary>
public static class LevelPlot
{
    public const string DefaultPath = "docs/levels.svg";

    private const int Slot = 14, BranchGap = 12, Left = 56, Right = 64, Top = 56, PlotHeight = 220, Bottom = 74;
    private const string MovesColour = "#4a7ab5", StatesColour = "#d9692b";

    public static string Render(IReadOnlyList<LevelRow> rows)
    {
        var groups = new List<(string branch, List<(LevelRow row, double x)> levels)>();
        double x = Left;
        foreach (var row in rows)
        {
            if (groups.Count == 0 || groups[^1].branch != row.branch)
            {
                if (groups.Count > 0) x += BranchGap;
                groups.Add((row.branch, new()));
            }
            groups[^1].levels.Add((row, x));
            x += Slot;
        }
        double width = x + Right;
        double height = Top + PlotHeight + Bottom;
        double baseY = Top + PlotHeight;

        int maxMoves = Math.Max(1, rows.Max(r => r.fewest ?? 0));
        int moveTick = maxMoves <= 20 ? 5 : 10;
        int moveTop = (maxMoves + moveTick - 1) / moveTick * moveTick;
        var counted = rows.Where(r => r.depth != null).Select(r => Math.Max(1, r.depth!.states)).ToList();
        int lo = counted.Count == 0 ? 0 : (int)Math.Floor(Math.Log10(counted.Min()));
        int hi = counted.Count == 0 ? 1 : Math.Max(lo + 1, (int)Math.Ceiling(Math.Log10(counted.Max())));
        double MovesY(int m) => baseY - PlotHeight * m / (double)moveTop;
        double StatesY(int s) => baseY - PlotHeight * (Math.Log10(Math.Max(1, s)) - lo) / (hi - lo);

        var svg = new StringBuilder();
        svg.Append($"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"{N(width)}\" height=\"{N(height)}\" viewBox=\"0 0 {N(width)} {N(height)}\" font-family=\"sans-serif\" font-size=\"11\">\n");
        svg.Append($"<rect width=\"{N(width)}\" height=\"{N(height)}\" fill=\"#ffffff\"/>\n");
        svg.Append($"<text x=\"{Left}\" y=\"20\" font-size=\"14\" font-weight=\"bold\">Fewest moves and reachable states per level</text>\n");
        svg.Append($"<rect x=\"{Left}\" y=\"30\" width=\"10\" height=\"10\" fill=\"{MovesColour}\"/><text x=\"{Left + 14}\" y=\"39\">fewest moves (left)</text>\n");
        svg.Append($"<circle cx=\"{Left + 160}\" cy=\"35\" r=\"3.5\" fill=\"{StatesColour}\"/><text x=\"{Left + 168}\" y=\"39\">reachable states, log scale (right; hollow: more than the budget)</text>\n");

        // Branch bands first, so everything else lies on them.
        for (int g = 0; g < groups.Count; g++)
        {
            var (branch, levels) = groups[g];
            double x0 = levels[0].x, x1 = levels[^1].x + Slot;
            if (g % 2 == 0) svg.Append($"<rect x=\"{N(x0)}\" y=\"{Top}\" width=\"{N(x1 - x0)}\" height=\"{PlotHeight}\" fill=\"#f2f2f2\"/>\n");
            svg.Append($"<text x=\"{N((x0 + x1) / 2)}\" y=\"{N(height - 8)}\" text-anchor=\"middle\">branch {Esc(branch)}</text>\n");
        }

        // Axes and their grid: moves on the left, states on the right.
        double right = width - Right;
        for (int m = 0; m <= moveTop; m += moveTick)
        {
            double y = MovesY(m);
            svg.Append($"<line x1=\"{Left}\" y1=\"{N(y)}\" x2=\"{N(right)}\" y2=\"{N(y)}\" stroke=\"#dddddd\"/>");
            svg.Append($"<text x=\"{Left - 6}\" y=\"{N(y + 4)}\" text-anchor=\"end\" fill=\"{MovesColour}\">{m}</text>\n");
        }
        for (int d = lo; d <= hi; d++)
        {
            double y = baseY - PlotHeight * (d - lo) / (double)(hi - lo);
            svg.Append($"<line x1=\"{N(right)}\" y1=\"{N(y)}\" x2=\"{N(right + 4)}\" y2=\"{N(y)}\" stroke=\"{StatesColour}\"/>");
            svg.Append($"<text x=\"{N(right + 7)}\" y=\"{N(y + 4)}\" fill=\"{StatesColour}\">{Decade(d)}</text>\n");
        }
        svg.Append($"<line x1=\"{Left}\" y1=\"{Top}\" x2=\"{Left}\" y2=\"{N(baseY)}\" stroke=\"{MovesColour}\"/>\n");
        svg.Append($"<line x1=\"{N(right)}\" y1=\"{Top}\" x2=\"{N(right)}\" y2=\"{N(baseY)}\" stroke=\"{StatesColour}\"/>\n");
        svg.Append($"<line x1=\"{Left}\" y1=\"{N(baseY)}\" x2=\"{N(right)}\" y2=\"{N(baseY)}\" stroke=\"#888888\"/>\n");

        foreach (var (_, levels) in groups)
        {
            foreach (var (row, lx) in levels)
            {
                if (row.fewest is int f)
                {
                    double y = MovesY(f);
                    svg.Append($"<rect x=\"{N(lx + 2)}\" y=\"{N(y)}\" width=\"{Slot - 4}\" height=\"{N(baseY - y)}\" fill=\"{MovesColour}\"><title>{Esc(row.name)}: {f} moves</title></rect>\n");
                }
                double cx = lx + Slot / 2.0;
                svg.Append($"<text transform=\"translate({N(cx + 3)},{N(baseY + 6)}) rotate(90)\" font-size=\"9\">{Esc(row.name)}</text>\n");
            }
            // The states of a branch as one line: the curve within a branch is what a designer reads.
            var points = levels.Where(l => l.row.depth != null).Select(l => (x: l.x + Slot / 2.0, y: StatesY(l.row.depth!.states), l.row)).ToList();
            if (points.Count > 1) svg.Append($"<polyline points=\"{string.Join(' ', points.Select(p => $"{N(p.x)},{N(p.y)}"))}\" fill=\"none\" stroke=\"{StatesColour}\" stroke-width=\"1.5\"/>\n");
            foreach (var (px, py, row) in points)
            {
                string fill = row.depth!.complete ? StatesColour : "#ffffff";
                svg.Append($"<circle cx=\"{N(px)}\" cy=\"{N(py)}\" r=\"3.5\" fill=\"{fill}\" stroke=\"{StatesColour}\"><title>{Esc(row.name)}: {row.depth.DescribeStates()} states</title></circle>\n");
            }
        }
        svg.Append("</svg>\n");
        return svg.ToString();
    }

    /// <summary>Why the picture at <paramref name="path"/> is not the one the figures draw, or null when it is.</summary>
    public static string? Problem(string path, string svg)
    {
        try
        {
            if (File.ReadAllText(path) == svg) return null;
        }
        catch (FileNotFoundException)
        {
            return $"{path}: there is no plot (draw it with --all --write-plot {DefaultPath})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{path}: {e.Message}";
        }
        return $"{path}: the plot is stale (draw it with --all --write-plot {DefaultPath})";
    }

    private static string Decade(int d) => d switch
    {
        < 3 => ((int)Math.Pow(10, Math.Max(d, 0))).ToString(CultureInfo.InvariantCulture),
        < 6 => $"{(int)Math.Pow(10, d - 3)}k",
        < 9 => $"{(int)Math.Pow(10, d - 6)}M",
        _ => $"1e{d}",
    };

    private static string N(double v) => Math.Round(v, 1).ToString("0.#", CultureInfo.InvariantCulture);

    private static string Esc(string s) => s.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
}
