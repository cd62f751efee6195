using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Flow;

public class PathSearchTests
{
    /// <summary>Searches with the game's search and with the plain statement of it, which must agree.</summary>
    private static bool Search(GridFixture grid, Cell from, Cell to, out List<Cell> path)
    {
        bool found = GameManager.FindPathByAStar(grid.map, from, to, out path);
        bool plainFound = AstarReference.FindPath(grid.map, from, to, out var plainPath);
        Assert.Equal(plainFound, found);
        Assert.Equal(plainPath, path);
        return found;
    }

    private static List<Cell> Cells(params (int x, int y)[] cells) => cells.Select(c => new Cell(c.x, c.y)).ToList();

    [Fact]
    public void Walks_around_a_wall_one_step_at_a_time()
    {
        using var grid = new GridFixture(
            "...",
            ".#.",
            "S#E");
        Assert.True(Search(grid, grid.start, grid.end, out var path));
        Assert.Equal(Cells((0, 1), (0, 2), (1, 2), (2, 2), (2, 1), (2, 0)), path);
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 1)] // up before right
    [InlineData(1, 1, 0, 0, 0, 1)] // left before down
    [InlineData(0, 1, 1, 0, 1, 1)] // right before down
    [InlineData(1, 0, 0, 1, 0, 0)] // left before up
    public void Of_equally_short_paths_the_first_step_in_order_left_up_right_down_wins(int sx, int sy, int ex, int ey, int viaX, int viaY)
    {
        using var grid = new GridFixture("..", "..");
        Assert.True(Search(grid, new Cell(sx, sy), new Cell(ex, ey), out var path));
        Assert.Equal(Cells((viaX, viaY), (ex, ey)), path);
    }

    [Fact]
    public void Ties_follow_the_open_list_order_by_estimated_total_not_the_first_step_taken()
    {
        // Neither "always prefer up" nor a breadth-first search in the same order
        // gives this walk: (1,1) is closer to the goal than (0,2), so it is expanded
        // first and becomes the route's parent of (1,2).
        using var grid = new GridFixture(
            "..E",
            "...",
            "S..");
        Assert.True(Search(grid, grid.start, grid.end, out var path));
        Assert.Equal(Cells((0, 1), (1, 1), (1, 2), (2, 2)), path);
    }

    [Theory]
    [InlineData('.')]
    [InlineData('L')]
    [InlineData('#')]
    [InlineData(' ')]
    public void Standing_still_is_an_empty_path_on_any_cell(char under)
    {
        using var grid = new GridFixture("." + under + ".");
        Assert.True(Search(grid, new Cell(1, 0), new Cell(1, 0), out var path));
        Assert.Empty(path);
    }

    [Theory]
    [InlineData(" ")] // no tile
    [InlineData("#")]
    [InlineData("b")]
    [InlineData("r")]
    [InlineData("W")] // raised wall
    [InlineData("P")] // portal
    [InlineData("L")] // lava, no corpse
    [InlineData("#.")] // floor behind a wall
    [InlineData("L.")] // floor behind lava
    public void A_goal_on_or_behind_a_blocked_cell_is_not_reached(string beyondStart)
    {
        using var grid = new GridFixture("S" + beyondStart);
        var goal = new Cell(beyondStart.Length, 0);
        Assert.False(Search(grid, grid.start, goal, out var path));
        Assert.Empty(path);
    }

    [Theory]
    [InlineData("SLE", false, false)]
    [InlineData("SLE", true, true)]
    [InlineData("S#E", true, true)] // the rule lets a corpse bridge a wall tile as well
    [InlineData("SWE", true, false)] // but not a raised wall
    public void A_corpse_bridges_lava(string row, bool corpse, bool found)
    {
        using var grid = new GridFixture(row);
        if (corpse) grid.AddCorpse(new Cell(1, 0));
        Assert.Equal(found, Search(grid, grid.start, grid.end, out var path));
        Assert.Equal(found ? Cells((1, 0), (2, 0)) : new List<Cell>(), path);
    }

    [Fact]
    public void A_corpse_on_the_straight_way_is_crossed_and_without_it_the_walk_goes_around()
    {
        using var grid = new GridFixture(
            "...",
            "SCE");
        Assert.True(Search(grid, grid.start, grid.end, out var path));
        Assert.Equal(Cells((1, 0), (2, 0)), path);

        CorpseController.activeCorpses.Clear();
        Assert.True(Search(grid, grid.start, grid.end, out path));
        Assert.Equal(Cells((0, 1), (1, 1), (2, 1), (2, 0)), path);
    }
}
