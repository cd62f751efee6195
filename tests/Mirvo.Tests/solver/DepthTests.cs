using Mirvo.Game.Rules;
using Mirvo.Solver;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Solver;

/// <summary>The depth of a level on maps small enough to count by hand, and the table and the plot made of it.</summary>
public class DepthTests : IDisposable
{
    private const string NoThrow = """<property name="hasThrowSpawnPointAbility" type="bool" value="false"/>""";

    private readonly SolverLevels levels = new();
    private readonly LevelScenes scenes = new();
    private readonly TiledTestFolder folder = new("depth");

    public void Dispose()
    {
        folder.Dispose();
        scenes.Dispose();
        levels.Dispose();
    }

    private LevelLayout Load(int lives, string rows) => scenes.Load(levels.WriteWithPlayer(lives, NoThrow, rows.Split('|')));

    [Theory]
    // The six cells are the six states; three ways down and right to the goal.
    [InlineData(3, "@..|..G", 6, 3, 3, 0)]
    // Start; dead and back with a body in the lava; on the body; won; back at the start
    // with the body gone (from there the lava kills for good, which is no state).
    [InlineData(1, "@LG", 5, 3, 1, 1)]
    // The switch's two settings split the cells the character reaches either way; the
    // goal is won with the switch down (two ways) or, the long way, with it back up.
    [InlineData(3, "@A.|.aG", 11, 3, 2, 0)]
    public void The_whole_space_is_counted_with_its_shortest_solutions_and_their_deaths(int lives, string rows, int states, int fewest, int solutions, int deaths)
    {
        var depth = new LevelSearch(Load(lives, rows)).Measure();
        Assert.Equal(Verdict.Winnable, depth.solve.verdict);
        Assert.True(depth.complete);
        Assert.Equal(states, depth.states);
        Assert.Equal(fewest, depth.solve.solution.Count);
        Assert.Equal(solutions, depth.shortestSolutions);
        Assert.True(depth.solutionsExact);
        Assert.Equal(deaths, depth.deaths);
        Assert.Equal($"{states}", depth.DescribeStates());
    }

    [Fact]
    public void A_space_past_the_budget_is_more_than_the_budget_and_fails_only_without_a_win()
    {
        var level = Load(3, "@..|..G");
        // Two moves deep there are five states, and the win is the sixth.
        var cut = new LevelSearch(level, budget: 4).Measure();
        Assert.Equal(Verdict.Undecided, cut.solve.verdict);
        Assert.Equal("more than 4", cut.DescribeStates());

        cut = new LevelSearch(level, budget: 5).Measure();
        Assert.Equal(Verdict.Winnable, cut.solve.verdict);
        Assert.Equal(3, cut.solve.solution.Count);
        Assert.Equal("more than 5", cut.DescribeStates());
        // The win's layer was cut short after its first parent: only a floor of the count is known.
        Assert.Equal("2+", cut.DescribeSolutions());

        Assert.Equal(Verdict.Unwinnable, new LevelSearch(Load(3, "@#G")).Measure().solve.verdict);
    }

    [Fact]
    public void The_count_of_shortest_solutions_stops_at_its_cap()
    {
        // An open 7x7 field: 924 ways corner to corner, and on a larger field more than the cap.
        var open = new LevelSearch(Load(3, "@......|.......|.......|.......|.......|.......|......G")).Measure();
        Assert.Equal("924", open.DescribeSolutions());
        var wide = new LevelSearch(Load(3, "@.......|........|........|........|........|........|.......G")).Measure();
        Assert.Equal(LevelSearch.SolutionCountCap, wide.shortestSolutions);
        Assert.Equal($"{LevelSearch.SolutionCountCap}+", wide.DescribeSolutions());
    }

    private IReadOnlyList<LevelRow> Rows(params string[] maps) =>
        maps.Select((m, i) => new LevelRow($"{i}-0{i + 1}", new LevelSearch(Load(3, m)).Measure(), new LevelDesign([Idea.Switch], i == 1))).ToList();

    [Fact]
    public void The_readme_table_is_current_only_while_it_says_what_the_maps_give()
    {
        var rows = Rows("@A.|.aG", "@..G");
        string table = LevelTable.Render(rows);
        Assert.Contains("| 0-01 | 3 | 11 | 2 | 0 | switch |  |", table);
        Assert.Contains("| 1-02 | 3 | 4 | 1 | 0 | switch | yes |", table);

        string readme = folder.Write("README.md", $"# Levels\n\nbefore\n\n{LevelTable.Begin}\n| old |\n{LevelTable.End}\n\nafter\n");
        Assert.Contains("stale", LevelTable.Problem(readme, table));
        LevelTable.Write(readme, table);
        Assert.Null(LevelTable.Problem(readme, table));
        string text = File.ReadAllText(readme);
        Assert.StartsWith("# Levels\n\nbefore\n\n", text);
        Assert.EndsWith($"{LevelTable.End}\n\nafter\n", text);
        Assert.DoesNotContain("| old |", text);

        // A level that changed makes it stale again.
        Assert.Contains("stale", LevelTable.Problem(readme, LevelTable.Render(Rows("@A.|.aG", "@...G"))));
        File.WriteAllText(readme, "# Levels\n");
        Assert.Contains("has no level table", LevelTable.Problem(readme, table));
    }

    [Fact]
    public void The_plot_is_drawn_the_same_from_the_same_figures_and_stale_when_they_change()
    {
        var rows = Rows("@A.|.aG", "@..G");
        string svg = LevelPlot.Render(rows);
        string path = Path.Combine(folder.path, "levels.svg");
        Assert.Contains("there is no plot", LevelPlot.Problem(path, svg));
        File.WriteAllText(path, svg);
        Assert.Null(LevelPlot.Problem(path, LevelPlot.Render(Rows("@A.|.aG", "@..G"))));
        Assert.Contains("stale", LevelPlot.Problem(path, LevelPlot.Render(Rows("@A.|.aG", "@...G"))));

        // Plain SVG a browser reads: one bar and one point a level, the branches named.
        var doc = System.Xml.Linq.XDocument.Parse(svg);
        System.Xml.Linq.XNamespace ns = "http://www.w3.org/2000/svg";
        Assert.Equal(2, doc.Descendants(ns + "circle").Count(c => c.Element(ns + "title") != null));
        Assert.Equal(2, doc.Descendants(ns + "rect").Count(r => r.Element(ns + "title") != null));
        Assert.Contains(doc.Descendants(ns + "text"), t => t.Value == "branch 1");
    }
}
