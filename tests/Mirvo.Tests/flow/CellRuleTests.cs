using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class CellRuleTests
{
    [Theory]
    [InlineData("Lava", true)]
    [InlineData("Lava 0", true)]
    [InlineData("Lava 2", true)]
    [InlineData("Lavafall", true)]
    [InlineData("lava", false)]
    [InlineData("LAVA 0", false)]
    [InlineData("Lav", false)]
    [InlineData("Hot Lava", false)]
    [InlineData("Ground", false)]
    public void Lava_is_any_name_beginning_with_Lava_in_that_case(string name, bool lava)
    {
        Assert.Equal(lava, new GameManager().IsTileLava(new Tile(name)));
    }

    // One row: floor, target, lava, lava with a corpse, the three wall tiles, a raised
    // wall, a portal and a gap.
    private const string Row = ".TLC#brWP ";

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, false)]
    [InlineData(6, false)]
    [InlineData(7, false)]
    [InlineData(8, true)]
    [InlineData(9, false)]
    [InlineData(-1, false)]
    public void Walkable_unless_missing_a_wall_tile_or_under_a_raised_wall(int x, bool walkable)
    {
        using var grid = new GridFixture(Row);
        var gm = new GameManager { tilemap = grid.map };
        Assert.Equal(walkable, gm.IsTileWalkable(new Cell(x, 0)));
    }

    [Fact]
    public void Without_a_grid_no_cell_is_walkable_and_only_standing_still_is_a_path()
    {
        var gm = new GameManager();
        Assert.False(gm.IsTileWalkable(Cell.zero));
        Assert.False(gm.FindPathByAStar(Cell.zero, new Cell(1, 0), out var path));
        Assert.Empty(path);
        Assert.True(gm.FindPathByAStar(Cell.zero, Cell.zero, out path));
        Assert.Empty(path);
    }
}
