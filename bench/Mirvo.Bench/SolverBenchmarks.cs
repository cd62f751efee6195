using BenchmarkDotNet.Attributes;
using Mirvo.Engine;
using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Bench;

/// <summary>
/// The whole breadth-first search of a shipped level with many states; states per
/// second is the level's state count over the mean.
/// </summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private LevelLayout? level;

    [Params("1-10", "0-15", "4-10")]
    public string name = "";

    [GlobalSetup]
    public void Setup()
    {
        string content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        using var scenes = new LevelScenes();
        level = scenes.Load(Path.Combine(content, "levels", name + ".tmx"));
    }

    [Benchmark]
    public int Solve() => new LevelSearch(level!).Solve().statesSeen;
}
