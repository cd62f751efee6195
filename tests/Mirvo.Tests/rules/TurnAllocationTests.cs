using Mirvo.Game.Rules;
using Mirvo.Solver;
using Mirvo.Tests.Solver;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Rules;

// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class TurnAllocationTests
{
    [Fact]
    public void Playing_turns_allocates_nothing_once_warm()
    {
        using var levels = new SolverLevels();
        LevelLayout level;
        using (var scenes = new LevelScenes()) level = scenes.Load(levels.Write(2, "@.L.A.G", ".v.a.1.", "LL.b.B.", "P.p..2.", "s..<..."));
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var random = new Random(7);
        var moves = level.moves;

        void Play(int turns)
        {
            var state = TurnState.Start(level);
            for (int i = 0; i < turns; i++)
            {
                var tried = state;
                if (rules.Apply(ref tried, moves[random.Next(moves.Length)], events)) state = tried;
                if (state.outcome != Outcome.Playing) state = TurnState.Start(level);
            }
        }

        Play(2_000);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play(20_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
