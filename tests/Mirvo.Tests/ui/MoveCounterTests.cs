using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Rules;
using Mirvo.Game.UI;
using Mirvo.Tests.Solver;

namespace Mirvo.Tests.UI;

/// <summary>The counter in the level's interface, played by keys in the real game.</summary>
public class MoveCounterTests : IDisposable
{
    private readonly SolverLevels levels = new();

    public void Dispose() => levels.Dispose();

    [Fact]
    public void The_counter_follows_steps_and_throws_but_not_bumps()
    {
        using var game = new GameReplay(levels.Write("#@...G"));
        var label = game.host.world.Find("MoveCounter")!.GetComponent<UILabel>()!;
        Assert.Equal("Moves 0", label.text);

        // Each move, and the count shown after it: the wall left of the start refuses the last step.
        foreach (var (move, shown) in new[] { ("R", 1), ("tR2", 2), ("L", 3), ("L", 3) })
        {
            game.Play(Move.Parse(move));
            Assert.Equal($"Moves {shown}", label.text);
        }

        // It reads the attempt as it stands, whatever took its moves back.
        GameSession.Of(game.host.world).level.attempt.moves.Clear();
        game.host.Frames(1);
        Assert.Equal("Moves 0", label.text);
    }
}
