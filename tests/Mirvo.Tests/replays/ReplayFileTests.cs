using Mirvo.Game.Replays;

namespace Mirvo.Tests.Replays;

public class ReplayFileTests
{
    private const string Sha = "ac061e1b587e4ee7b1e060fb5ec17a0878c1883cf6cf3fe442d1b78fecde0b98";

    [Fact]
    public void A_replay_written_reads_back_the_same()
    {
        var replay = new Replay { level = "3-05", levelSha256 = Sha, game = "1.2.0+abc1234", recorded = new DateTime(2026, 1, 2, 3, 4, 5, 678, DateTimeKind.Utc), outcome = ReplayOutcome.Lost };
        // More than one line's worth, with undos and restarts among the moves.
        replay.record.AddRange("U D tUR2 Z X L L R R U U D D L L R R tDL3 U U D Z D".Split(' '));

        var back = Replay.Parse(replay.ToText(), "r.txt");

        Assert.Equal((replay.level, replay.levelSha256, replay.game, replay.recorded, replay.outcome), (back.level, back.levelSha256, back.game, back.recorded, back.outcome));
        Assert.Equal(replay.record, back.record);
    }

    [Fact]
    public void Reading_skips_what_it_does_not_need()
    {
        string text = "\uFEFFmirvo replay 1\r\n"
            + "Level:  3-05 \r\n"
            + $"LEVEL-SHA256: {Sha.ToUpperInvariant()}\r\n"
            + "added-by-a-later-game: whatever\r\n"
            + "recorded: not a time\r\n"
            + "\r\n"
            + "# a note\r\n"
            + "  U   D\r\n"
            + "\r\n"
            + "R\r\n"
            + "outcome: WON\r\n";

        var replay = Replay.Parse(text, "r.txt");

        Assert.Equal(("3-05", Sha, ReplayOutcome.Won, (DateTime?)null), (replay.level, replay.levelSha256, replay.outcome, replay.recorded));
        Assert.Equal(new[] { "U", "D", "R" }, replay.record);
    }

    public static TheoryData<string, string> Damaged() => new()
    {
        { "a saved game\nlevel: 3-05", "r.txt:1: the first line is not \"mirvo replay 1\"" },
        { "mirvo replay one", "r.txt:1: the first line is not \"mirvo replay 1\"" },
        { "mirvo replay 2", "r.txt:1: it is in replay format 2, newer than this game reads (1)" },
        { $"mirvo replay 1\nlevel: 3-05\nlevel-sha256: {Sha}\n\nU D\nU tX3\noutcome: won", "r.txt:6: \"tX3\" is not a move" },
        { $"mirvo replay 1\nlevel: 3-05\nlevel-sha256: {Sha}\n\nU tU0\noutcome: won", "r.txt:5: \"tU0\" is not a move" },
        { $"mirvo replay 1\nlevel: 3-05\nlevel-sha256: {Sha}\nU\noutcome: drawn", "r.txt:5: \"drawn\" is not an outcome" },
        { "mirvo replay 1\nlevel: 3-05\nlevel-sha256: 1234\noutcome: won", "r.txt:3: \"1234\" is not a SHA-256" },
        { $"mirvo replay 1\nlevel-sha256: {Sha}\nU\noutcome: won", "r.txt: it has no \"level:\" line" },
        { "mirvo replay 1\nlevel: 3-05\nU\noutcome: won", "r.txt: it has no \"level-sha256:\" line" },
        // Cut off before its end: the moves that were lost cannot be known.
        { $"mirvo replay 1\nlevel: 3-05\nlevel-sha256: {Sha}\n\nU D", "r.txt: it has no \"outcome:\" line" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_replay_is_refused_naming_the_file_and_the_line(string text, string expected)
    {
        var e = Assert.Throws<ReplayFormatException>(() => Replay.Parse(text, "r.txt"));
        Assert.StartsWith(expected, e.Message);
    }

    [Theory]
    [InlineData("U D R", 3)]
    [InlineData("U D X U", 1)]
    [InlineData("U D Z", 1)]
    // A restart is taken back like a move.
    [InlineData("U D X Z", 2)]
    [InlineData("Z U", 1)]
    public void The_moves_that_count_follow_undos_and_restarts(string record, int counted)
    {
        var replay = new Replay();
        replay.record.AddRange(record.Split(' '));
        Assert.Equal(counted, replay.countedMoves);
    }
}
