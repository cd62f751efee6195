using Mirvo.Game.Rules;

namespace Mirvo.Tests.Solver;

/// <summary>
/// Each shipped level's shortest solution, solved once per test run on the layout a game
/// has just started, and shared by the tests that play it: the deep levels take seconds
/// each to solve in a debug build. Maps solve side by side.
/// </summary>
public static class ShippedSolutions
{
    private static readonly System.Collections.Concurrent.ConcurrentDictionary<string, Lazy<IReadOnlyList<Move>>> solved = new();

    public static IReadOnlyList<Move> For(string map) => solved.GetOrAdd(map, m => new Lazy<IReadOnlyList<Move>>(() => Solve(m))).Value;

    private static IReadOnlyList<Move> Solve(string map)
    {
        using var replay = new GameReplay(map);
        var result = new LevelSearch(replay.level).Solve();
        Assert.True(result.verdict == Verdict.Winnable, $"{Path.GetFileNameWithoutExtension(map)}: {result.Describe()}");
        return result.solution.ToList();
    }
}
