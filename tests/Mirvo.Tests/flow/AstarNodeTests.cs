using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class AstarNodeTests
{
    [Fact]
    public void Nodes_are_equal_by_cell_and_missing_nodes_only_to_each_other()
    {
        var cell = new Cell(2, 3);
        var a = new AstarNode(1f, 2f, cell);
        var b = new AstarNode(7f, 0f, cell, a);
        AstarNode? none = null, alsoNone = null;

        Assert.True(a == b);
        Assert.True(a.Equals((object)b));
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.False(a == new AstarNode(new Cell(2, 4)));
        Assert.True(none == alsoNone);
        Assert.False(a == none);
        Assert.False(none == a);

        Assert.True(a == cell);
        Assert.True(cell == a);
        Assert.False(a != cell);
        Assert.False(a == new Cell(3, 2));
        Assert.False(none == cell);
        Assert.True(cell != none);

        // Not a node: identity, so a boxed cell is never equal.
        Assert.False(a.Equals((object)cell));
        Assert.False(a.Equals("(2, 3, 0)"));
    }

    [Fact]
    public void Neighbours_come_left_up_right_down_and_update_sets_route_and_cost()
    {
        var node = new AstarNode(new Cell(5, 5, 0));
        node.GetNeighbours(out var neighbours);
        Assert.Equal(new[] { new Cell(4, 5), new Cell(5, 6), new Cell(6, 5), new Cell(5, 4) }, neighbours);

        var from = new AstarNode(new Cell(4, 5));
        node.h_cost = 2.5f;
        node.Update(from, 3f);
        Assert.Same(from, node.previous);
        Assert.Equal(5.5f, node.f_cost);
    }
}
