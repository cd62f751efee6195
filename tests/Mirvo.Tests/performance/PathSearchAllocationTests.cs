using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Performance;

/// <summary>
/// A walk search into the caller's list allocates nothing once the search's buffers
/// have grown to the level, and still finds what the plain statement finds.
/// </summary>
// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class PathSearchAllocationTests
{
    [Fact]
    public void Searches_on_a_seeded_maze_allocate_nothing_after_the_first_and_match_the_plain_statement()
    {
        var random = new Random(2024);
        using var grid = new GridFixture();
        const int side = 64;
        for (int y = 0; y < side; y++)
        {
            for (int x = 0; x < side; x++) grid.Put(new Cell(x, y), random.Next(5) == 0 ? '#' : random.Next(30) == 0 ? 'L' : '.');
        }
        var ends = new List<(Cell from, Cell to)>();
        for (int i = 0; i < 40; i++) ends.Add((new Cell(random.Next(side), random.Next(side)), new Cell(random.Next(side), random.Next(side))));
        ends.Add((new Cell(-1, 3), new Cell(5, 5))); // from just outside the field
        ends.Add((new Cell(0, 0), new Cell(side - 1, side - 1)));

        var path = new List<Cell>(4 * side * side);
        foreach (var (from, to) in ends) GameManager.FindPathByAStar(grid.map, from, to, path); // warm up

        int found = 0;
        foreach (var (from, to) in ends)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            bool ok = GameManager.FindPathByAStar(grid.map, from, to, path);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.True(bytes == 0, $"{from} to {to} allocated {bytes} B");

            bool plainOk = AstarReference.FindPath(grid.map, from, to, out var plainPath);
            Assert.Equal(plainOk, ok);
            Assert.Equal(plainPath, path);
            if (ok) found++;
        }
        Assert.True(found > 10, "the maze is too closed to say much");
    }
}
