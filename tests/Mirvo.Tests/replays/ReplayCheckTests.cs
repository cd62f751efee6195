using Mirvo.Engine;
using Mirvo.Game.Replays;

namespace Mirvo.Tests.Replays;

/// <summary>Replays checked headless, as <c>--replay FILE --headless --check</c> does.</summary>
public sealed class ReplayCheckTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-test-" + Guid.NewGuid().ToString("N"));

    public ReplayCheckTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "fixtures", "replays", name + ".txt");

    // Recorded from the solver's shortest solutions (and a quick loss) played through the keys.
    // A level changed since then refuses its replay: play it again and keep the new file.
    [Theory]
    [InlineData("3-05-won", "replay: 3-05 won in 7 moves (as recorded)")]
    [InlineData("1-03-won-throwing", "replay: 1-03 won in 10 moves (as recorded)")]
    [InlineData("2-03-won-after-a-restart", "replay: 2-03 won in 14 moves (as recorded)")]
    [InlineData("2-03-lost", "replay: 2-03 lost in 3 moves (as recorded)")]
    public void A_shipped_level_plays_its_replay_as_recorded(string fixture, string expected)
    {
        var result = ReplayCheck.Run(Fixture(fixture), ShippedGame.content);
        Assert.Equal((ReplayVerdict.AsRecorded, expected, 0), (result.verdict, result.text, result.exitCode));
    }

    [Theory]
    [InlineData("outcome: won", "outcome: lost", ReplayVerdict.Differs, "replay: 3-05 won in 7 moves, but it was recorded as lost")]
    [InlineData("U D R D D R R", "U D R D D R R U", ReplayVerdict.Differs, "replay: 3-05 won in 7 moves, after 7 of the recording's 8 entries; it was recorded as won")]
    // Farther than the level lets the character throw.
    [InlineData("U D R D D R R", "U D tUR9 R", ReplayVerdict.Differs, "replay: 3-05: the game refused entry 3 of 4 (tUR9), which the recording took")]
    [InlineData("level: 3-05", "level: 9-99", ReplayVerdict.Refused, "the level \"9-99\" is not in this build")]
    [InlineData("level: 3-05", "level: Menu", ReplayVerdict.Refused, "the level \"Menu\" is not in this build")]
    [InlineData("U D R D D R R", "U D R Q D R R", ReplayVerdict.Refused, "r.txt:8: \"Q\" is not a move")]
    public void A_replay_that_does_not_fit_the_game_is_told_apart(string from, string to, ReplayVerdict verdict, string expected)
    {
        string file = Path.Combine(folder, "r.txt");
        File.WriteAllText(file, File.ReadAllText(Fixture("3-05-won")).Replace(from, to));

        var result = ReplayCheck.Run(file, ShippedGame.content);

        Assert.Equal(verdict, result.verdict);
        Assert.Contains(expected, result.text);
        Assert.Equal(verdict == ReplayVerdict.Refused ? 2 : 1, result.exitCode);
    }

    [Theory]
    // Steps taken back on the way; a losing step taken back from the failed panel; a restart taken back.
    [InlineData("3-05-won", "U D R D D R R", "U D R Z R D D R R", "won in 7 moves")]
    [InlineData("3-05-won", "U D R D D R R", "U D R D D R U Z R", "won in 7 moves")]
    [InlineData("2-03-lost", "R R R\noutcome: lost", "R R R Z Z R U U D D R R R R R R R R\noutcome: won", "won in 14 moves")]
    [InlineData("2-03-won-after-a-restart", "R R U X R R U U D D", "R R U X Z Z U U D D", "won in 14 moves")]
    public void A_replay_with_undos_plays_them_back(string fixture, string from, string to, string said)
    {
        string file = Path.Combine(folder, "r.txt");
        string text = File.ReadAllText(Fixture(fixture)).ReplaceLineEndings("\n");
        Assert.Contains(from, text);
        File.WriteAllText(file, text.Replace(from, to));

        var result = ReplayCheck.Run(file, ShippedGame.content);

        Assert.Equal(ReplayVerdict.AsRecorded, result.verdict);
        Assert.Contains(said, result.text);
    }

    [Fact]
    public void A_replay_of_a_changed_level_is_refused()
    {
        // The shipped content with one byte more in the level's file.
        string content = Path.Combine(folder, "content");
        foreach (var file in Directory.GetFiles(ShippedGame.content.contentRoot!, "*", SearchOption.AllDirectories))
        {
            string copy = Path.Combine(content, Path.GetRelativePath(ShippedGame.content.contentRoot!, file));
            Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
            File.Copy(file, copy);
        }
        File.AppendAllText(Path.Combine(content, "levels", "3-05.tmx"), "\n");

        var result = ReplayCheck.Run(Fixture("3-05-won"), new ResourceStore(content));

        Assert.Equal(ReplayVerdict.Refused, result.verdict);
        Assert.Contains("the level \"3-05\" has changed since the replay was recorded", result.text);
        Assert.Contains("3-05-won.txt", result.text);
    }
}
