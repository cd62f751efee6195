using System.Text;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>
/// The game's search keeps its open list in a heap; the plain statement keeps a list
/// and sorts it stably. Both must expand the same cells in the same order, since that
/// order picks the walk among equally short ones, and both must find shortest walks.
/// </summary>
public class PathSearchOrderTests
{
    [Fact]
    public void Random_grids_are_searched_exactly_as_the_plain_statement_does()
    {
        var random = new Random(7311);
        using var grid = new GridFixture();
        for (int round = 0; round < 3000; round++)
        {
            grid.Clear();
            int width = random.Next(1, 17), height = random.Next(1, 17);
            // Each grid has its own mix, from open floor to a maze of blocked cells.
            string pool = new string('.', random.Next(1, 30))
                + new string(' ', random.Next(0, 3)) + new string('#', random.Next(0, 4))
                + new string('L', random.Next(0, 3)) + new string('C', random.Next(0, 2))
                + new string('W', random.Next(0, 2)) + new string('P', random.Next(0, 2))
                + "brT".Substring(0, random.Next(0, 4));
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++) grid.Put(new Cell(x, y), pool[random.Next(pool.Length)]);
            }
            // Ends may lie just outside the field.
            var start = new Cell(random.Next(-1, width + 1), random.Next(-1, height + 1));
            var end = random.Next(10) == 0 ? start : new Cell(random.Next(-1, width + 1), random.Next(-1, height + 1));
            Compare(grid, start, end, $"round {round}");
        }
    }

    [Fact]
    public void Open_floor_with_its_many_ties_is_searched_exactly_as_the_plain_statement_does()
    {
        using var grid = new GridFixture();
        foreach (var (width, height) in new[] { (1, 5), (2, 2), (3, 3), (5, 2), (8, 8), (13, 6), (20, 20) })
        {
            grid.Clear();
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++) grid.Put(new Cell(x, y), '.');
            }
            var corners = new[] { new Cell(0, 0), new Cell(width - 1, 0), new Cell(0, height - 1), new Cell(width - 1, height - 1), new Cell(width / 2, height / 2) };
            foreach (var from in corners)
            {
                foreach (var to in corners) Compare(grid, from, to, $"{width}x{height}");
            }
        }
    }

    private static void Compare(GridFixture grid, Cell start, Cell end, string name)
    {
        var order = new List<Cell>();
        var plainOrder = new List<Cell>();
        bool found = GameManager.FindPathByAStar(grid.map, start, end, out var path, order);
        bool plainFound = AstarReference.FindPath(grid.map, start, end, out var plainPath, plainOrder);

        string Situation() => $"{name}, {start} to {end}:\n{Draw(grid.map, start, end)}";
        Assert.True(order.SequenceEqual(plainOrder), $"expansion order differs, {Situation()}\ngame:  {string.Join(" ", order)}\nplain: {string.Join(" ", plainOrder)}");
        Assert.True(found == plainFound && path.SequenceEqual(plainPath), $"result differs, {Situation()}");

        int shortest = ShortestWalk(grid.map, start, end);
        Assert.True(found == (shortest >= 0), $"reachability is wrong, {Situation()}");
        if (!found)
        {
            Assert.Empty(path);
            return;
        }
        Assert.True(path.Count == shortest, $"walk of {path.Count} steps where {shortest} do, {Situation()}");
        var at = start;
        foreach (var next in path)
        {
            var step = next - at;
            Assert.True(Math.Abs(step.x) + Math.Abs(step.y) == 1 && step.z == 0, $"{at} to {next} is not one step, {Situation()}");
            Assert.False(GameManager.IsBlockedForPath(grid.map, next), $"the walk enters blocked {next}, {Situation()}");
            at = next;
        }
    }

    /// <summary>Steps of the shortest walk by breadth-first search, or -1; the start itself may be any cell.</summary>
    private static int ShortestWalk(Tilemap map, Cell start, Cell end)
    {
        var distance = new Dictionary<Cell, int> { [start] = 0 };
        var queue = new Queue<Cell>();
        queue.Enqueue(start);
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (cell == end) return distance[cell];
            foreach (var offset in new[] { new Cell(-1, 0), new Cell(0, 1), new Cell(1, 0), new Cell(0, -1) })
            {
                var next = cell + offset;
                if (distance.ContainsKey(next) || GameManager.IsBlockedForPath(map, next)) continue;
                distance[next] = distance[cell] + 1;
                queue.Enqueue(next);
            }
        }
        return -1;
    }

    private static string Draw(Tilemap map, Cell start, Cell end)
    {
        var text = new StringBuilder();
        var range = map.UsedCellRange();
        for (int y = range.max.y; y >= range.min.y - 1; y--)
        {
            for (int x = range.min.x - 1; x <= range.max.x; x++)
            {
                var cell = new Cell(x, y);
                char c = cell == start ? 'S' : cell == end ? 'E' : map.TileAt(cell) == null ? ' ' : GameManager.IsBlockedForPath(map, cell) ? '#' : '.';
                text.Append(c);
            }
            text.AppendLine();
        }
        return text.ToString();
    }
}
