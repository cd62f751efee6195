using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Rules;

namespace Mirvo.Tests.Pace;

/// <summary>
/// The game plays every shipped level's shortest solution, and seeded random play, as
/// the rules say at every pace and frame time: a turn is decided the moment it is taken.
/// </summary>
public class PaceAgreementTests
{
    private static string MapOf(string level) => Path.Combine(ResourceStore.FindContentRoot()!, "levels", level + ".tmx");

    public static TheoryData<string, Pace, float> Table()
    {
        var data = new TheoryData<string, Pace, float>();
        var list = SceneList.Load(new ResourceStore(ResourceStore.FindContentRoot()), GameManager.ScenesListAssetName)!;
        foreach (string level in list.sceneNames.Where(n => n != GameManager.MenuSceneName))
        {
            foreach (var pace in Enum.GetValues<Pace>())
            {
                foreach (float f in PaceAgreement.FrameTimes) data.Add(level, pace, f);
            }
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Table))]
    public void The_game_agrees_with_the_rules(string level, Pace pace, float frameTime)
    {
        string map = MapOf(level);
        var solution = Solutions.For(map);
        PaceAgreement.Play(map, pace, frameTime, solution);
        PaceAgreement.Play(map, pace, frameTime, null, seed: level.Aggregate(17, (h, c) => h * 31 + c));
    }

    /// <summary>Each shipped level's shortest solution, solved once per test run.</summary>
    private static class Solutions
    {
        private static readonly Dictionary<string, IReadOnlyList<Move>> solved = new();

        public static IReadOnlyList<Move> For(string map)
        {
            lock (solved)
            {
                if (solved.TryGetValue(map, out var moves)) return moves;
                using var replay = new Mirvo.Tests.Solver.GameReplay(map);
                var result = new LevelSearch(replay.level).Solve();
                Assert.True(result.verdict == Verdict.Winnable, $"{map}: {result.Describe()}");
                solved[map] = moves = result.solution.ToList();
                return moves;
            }
        }
    }
}
