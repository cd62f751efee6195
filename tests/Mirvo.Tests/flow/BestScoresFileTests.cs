using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>The best scores file beside the save: its round trip, its atomic write and its lenient read.</summary>
public class BestScoresFileTests : IDisposable
{
    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private string file => Path.Combine(folder.path, BestScoresFile.FileName);

    private static BestScores Sample()
    {
        var scores = new BestScores();
        scores.Record("0-01", 9, hintsUsed: 1);
        scores.Record("0-01", 7, hintsUsed: 2);
        scores.Record("2-03", 14, hintsUsed: 0);
        return scores;
    }

    private static (int, bool)[] Levels(BestScores s, params string[] names) =>
        names.Select(n => s.Get(n) is { } b ? (b.bestMoves, b.wonWithoutHints) : (-1, false)).ToArray();

    [Fact]
    public void Bests_keep_the_fewest_moves_and_whether_any_win_took_no_hint()
    {
        var s = new BestScores();
        Assert.True(s.Record("L1", 12, hintsUsed: 2));
        Assert.False(s.Record("L1", 15, hintsUsed: 1));
        Assert.True(s.Record("L1", 13, hintsUsed: 0));
        Assert.True(s.Record("L1", 10, hintsUsed: 3));
        Assert.False(s.Record("L1", 10, hintsUsed: 0));
        // A "win" without a move is nothing to keep.
        Assert.False(s.Record("L2", 0, hintsUsed: 0));
        Assert.Equal([(10, true), (-1, false)], Levels(s, "L1", "L2"));
    }

    [Fact]
    public void Written_bests_read_back_the_same_and_no_temporary_file_is_left()
    {
        Assert.True(BestScoresFile.Save(file, Sample(), out _));
        var read = BestScoresFile.Read(file);
        Assert.Equal(SaveReadOutcome.Read, read.outcome);
        Assert.Equal([(7, false), (14, true)], Levels(read.scores, "0-01", "2-03"));
        Assert.Equal(2, read.scores.levels.Count);
        Assert.False(File.Exists(AtomicFile.TempPathFor(file)));
        Assert.Empty(folder.errors);

        var missing = BestScoresFile.Read(Path.Combine(folder.path, "none.json"));
        Assert.Equal((SaveReadOutcome.Missing, 0), (missing.outcome, missing.scores.levels.Count));
    }

    [Fact]
    public void A_write_that_fails_leaves_the_old_file_whole()
    {
        Assert.True(BestScoresFile.Save(file, Sample(), out _));
        byte[] before = File.ReadAllBytes(file);
        // Something in the way of the temporary file: the write fails before the rename.
        Directory.CreateDirectory(AtomicFile.TempPathFor(file));
        var better = Sample();
        better.Record("0-01", 3, 0);

        Assert.False(BestScoresFile.Save(file, better, out string? problem));

        Assert.NotNull(problem);
        Assert.Equal(before, File.ReadAllBytes(file));
        Assert.Contains(folder.errors, e => e.Contains(file, StringComparison.Ordinal));
    }

    public static TheoryData<string, string, (int, bool)[], string> Damaged => new()
    {
        // What is kept of 0-01 and 2-03, and words the log must hold.
        { "not JSON", """{ "levels": { "0-01": { "bestMoves": 7 """, [(-1, false), (-1, false)], "not valid JSON" },
        { "a list, not an object", """[ 7, 14 ]""", [(-1, false), (-1, false)], "a list, not an object" },
        { "a text for a number", """{ "levels": { "0-01": { "bestMoves": "7" }, "2-03": { "bestMoves": 14 } } }""", [(-1, false), (14, false)], "\"bestMoves\": \"7\", not a whole number" },
        { "a negative number", """{ "levels": { "0-01": { "bestMoves": -3, "wonWithoutHints": true }, "2-03": { "bestMoves": 14 } } }""", [(-1, false), (14, false)], "\"bestMoves\": -3" },
        { "a fraction", """{ "levels": { "0-01": { "bestMoves": 6.5 }, "2-03": { "bestMoves": 14 } } }""", [(-1, false), (14, false)], "\"bestMoves\": 6.5" },
        { "a hint flag that is a number", """{ "levels": { "0-01": { "bestMoves": 7, "wonWithoutHints": 1 } } }""", [(7, false), (-1, false)], "\"wonWithoutHints\": 1, not true or false" },
        { "a level that is not an object", """{ "levels": { "0-01": 7, "2-03": { "bestMoves": 14 } } }""", [(-1, false), (14, false)], "the level \"0-01\" is a number" },
        { "a level without its best", """{ "levels": { "0-01": { "wonWithoutHints": true } } }""", [(-1, false), (-1, false)], "has no \"bestMoves\"" },
    };

    [Theory]
    [InlineData("""{ "version": 2, "levels": { "0-01": { "bestMoves": 7 } } }""")]
    [InlineData("""{ "levels": { "0-01": { "bestMoves": 7, "stars": 3 } } }""")]
    public void Keys_a_later_game_added_are_skipped_without_calling_the_file_damaged(string text)
    {
        File.WriteAllText(file, text);

        var read = BestScoresFile.Read(file);

        Assert.Equal(SaveReadOutcome.Read, read.outcome);
        Assert.Equal([(7, false), (-1, false)], Levels(read.scores, "0-01", "2-03"));
        Assert.Empty(folder.errors);
        Assert.Null(read.damagedCopy);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_is_logged_naming_it_kept_aside_and_what_could_be_read_is_kept(string why, string text, (int, bool)[] kept, string problem)
    {
        File.WriteAllText(file, text);

        var read = BestScoresFile.Read(file);

        Assert.Equal(SaveReadOutcome.Damaged, read.outcome);
        Assert.Equal(kept, Levels(read.scores, "0-01", "2-03"));
        var error = Assert.Single(folder.errors);
        Assert.Contains(file, error, StringComparison.Ordinal);
        Assert.True(error.Contains(problem, StringComparison.Ordinal), $"{why}: {error}");
        Assert.Equal(BestScoresFile.DamagedPathFor(file), read.damagedCopy);
        Assert.Equal(text, File.ReadAllText(read.damagedCopy!));
    }
}
