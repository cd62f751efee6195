using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Rules;

namespace Mirvo.Tests.Pace;

/// <summary>
/// The game plays every shipped level's shortest solution, and seeded random play, as
/// the rules say at every pace and frame time: a turn is decided the moment it is taken.
/// </summary>
public static class PaceAgreementTests
{
    private static string MapOf(string level) => Path.Combine(ResourceStore.FindContentRoot()!, "levels", level + ".tmx");

    public static TheoryData<string, Pace, float> Table(Pace pace)
    {
        var data = new TheoryData<string, Pace, float>();
        var list = SceneList.Load(new ResourceStore(ResourceStore.FindContentRoot()), GameManager.ScenesListAssetName)!;
        foreach (string level in list.sceneNames.Where(n => n != GameManager.MenuSceneName))
        {
            foreach (float f in PaceAgreement.FrameTimes) data.Add(level, pace, f);
        }
        return data;
    }

    private static void Agree(string level, Pace pace, float frameTime)
    {
        string map = MapOf(level);
        var solution = Mirvo.Tests.Solver.ShippedSolutions.For(map);
        PaceAgreement.Play(map, pace, frameTime, solution);
        PaceAgreement.Play(map, pace, frameTime, null, seed: level.Aggregate(17, (h, c) => h * 31 + c));
    }

    // A class a pace: the test runner runs classes side by side, and the deep levels' long
    // solutions at fifteen paces and frame times would take minutes one after the other.
    [Trait("Category", "Slow")]
    public class Eager
    {
        [Theory]
        [MemberData(nameof(Table), Pace.Eager, MemberType = typeof(PaceAgreementTests))]
        public void The_game_agrees_with_the_rules(string level, Pace pace, float frameTime) => Agree(level, pace, frameTime);
    }

    [Trait("Category", "Slow")]
    public class Held
    {
        [Theory]
        [MemberData(nameof(Table), Pace.Held, MemberType = typeof(PaceAgreementTests))]
        public void The_game_agrees_with_the_rules(string level, Pace pace, float frameTime) => Agree(level, pace, frameTime);
    }

    [Trait("Category", "Slow")]
    public class Settled
    {
        [Theory]
        [MemberData(nameof(Table), Pace.Settled, MemberType = typeof(PaceAgreementTests))]
        public void The_game_agrees_with_the_rules(string level, Pace pace, float frameTime) => Agree(level, pace, frameTime);
    }
}
