using Mirvo.Soak;

namespace Mirvo.Tests.Soak;

/// <summary>The soak bot on one shipped level with enemies: a short clean run, and a run whose turns cannot settle.</summary>
public class SoakBotTests
{
    private static (List<LevelTally> tallies, string output) Run(int turns, int maxFrames)
    {
        var output = new StringWriter();
        var options = new SoakOptions { turns = turns, seed = 3, level = "2-01", maxFramesPerTurn = maxFrames, output = output };
        var tallies = SoakRun.Run(options);
        return (tallies, output.ToString());
    }

    [Fact]
    public void A_handful_of_random_turns_on_a_shipped_level_all_pass()
    {
        var (tallies, output) = Run(12, SoakOptions.DefaultMaxFramesPerTurn);

        Assert.True(tallies.Sum(t => t.failed) == 0, output);
        // The level's setup, its twelve turns, and the last look at the save file.
        Assert.Equal(new[] { ("2-01", 13), ("end", 1) }, tallies.Select(t => (t.level, t.passed)));
        Assert.Contains("soak: 14 passed, 0 failed", output);
    }

    [Fact]
    public void A_turn_that_does_not_settle_in_time_fails_with_the_level_seed_turn_and_moves()
    {
        // Three frames are too few for any step to play out.
        var (tallies, output) = Run(3, 3);

        Assert.True(tallies.Sum(t => t.failed) > 0, output);
        Assert.Contains("FAILED 2-01 seed 3 turn", output);
        Assert.Contains("input was not taken again within 3 frames", output);
        Assert.Contains("  moves: ", output);
        Assert.Matches(@"soak: \d+ passed, [1-9]\d* failed", output);
    }
}
