using System.Diagnostics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Soak;

/// <summary>Plays the levels one after the other in one game, as one player would, and prints the totals.</summary>
public static class SoakRun
{
    public static List<LevelTally> Run(SoakOptions options)
    {
        var watch = Stopwatch.StartNew();
        string data = options.dataFolder ?? Path.Combine(Path.GetTempPath(), "mirvo-soak-" + Guid.NewGuid().ToString("N"));
        var tallies = new List<LevelTally>();
        try
        {
            // The world's own folder, not MIRVO_DATA_DIR: the tests run a soak beside other games.
            using var bot = new SoakBot(options, DataFolderClaim.Unlocked(data));
            var levels = bot.Levels();
            if (options.level != null)
            {
                if (!levels.Contains(options.level)) throw new SoakSetupException($"\"{options.level}\" is not a level of the scene list");
                levels = new List<string> { options.level };
            }
            foreach (var level in levels)
            {
                var levelWatch = Stopwatch.StartNew();
                long frames = bot.host.world.clock.frameCount;
                var tally = bot.Play(level);
                tallies.Add(tally);
                frames = bot.host.world.clock.frameCount - frames;
                options.output.WriteLine($"{level,-6} {tally.passed} passed, {tally.failed} failed ({tally.wins} won, {tally.losses} lost, {frames} frames) [{levelWatch.Elapsed.TotalSeconds:0.0} s]");
            }
            tallies.Add(bot.Finish());
        }
        finally
        {
            // The folder is the run's own only when the run made it.
            if (options.dataFolder == null)
            {
                try { Directory.Delete(data, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
        int passed = tallies.Sum(t => t.passed), failed = tallies.Sum(t => t.failed);
        options.output.WriteLine($"soak: {passed} passed, {failed} failed ({tallies.Count - 1} levels, {options.turns} turns each, seed {options.seed}) in {watch.Elapsed.TotalSeconds:0.0} s");
        return tallies;
    }
}
