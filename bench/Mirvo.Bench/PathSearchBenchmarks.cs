using BenchmarkDotNet.Attributes;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Bench;

/// <summary>
/// The path search from one corner of an open floor to the other, the case with the
/// most ties and nearly every cell expanded, beside the plain statement of it (lists,
/// plain loops and an insertion sort: the same expansions, no sorting library or lambdas).
/// </summary>
[MemoryDiagnoser]
public class PathSearchBenchmarks
{
    [Params(16, 64, 128)]
    public int size;

    private HeadlessHost? host;
    private Tilemap? map;
    private Cell start, end;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        map = host.world.CreateObject("grid").AddComponent<Tilemap>();
        var ground = new Tile("Ground");
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) map.SetTileAt(new Cell(x, y), ground);
        }
        start = Cell.zero;
        end = new Cell(size - 1, size - 1);
        if (!GameManager.FindPathByAStar(map, start, end, out var path) || path.Count != 2 * (size - 1))
        {
            throw new InvalidOperationException("The open floor should have a straight-forward shortest walk.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host?.Dispose();

    private readonly List<Cell> path = new();

    /// <summary>Into a list kept between calls, as a caller that searches often does: nothing allocated.</summary>
    [Benchmark]
    public bool FindPathByAStar() => GameManager.FindPathByAStar(map, start, end, path);

    [Benchmark(Baseline = true)]
    public bool Reference() => AstarReference.FindPath(map, start, end, out _);
}
