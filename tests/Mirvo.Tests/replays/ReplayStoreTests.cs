using Mirvo.Game.Replays;

namespace Mirvo.Tests.Replays;

public sealed class ReplayStoreTests : IDisposable
{
    private readonly string dataFolder = Path.Combine(Path.GetTempPath(), "mirvo-test-" + Guid.NewGuid().ToString("N"));
    private DateTime now = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose()
    {
        if (Directory.Exists(dataFolder)) Directory.Delete(dataFolder, recursive: true);
    }

    private ReplayStore Store(int keep = ReplayStore.DefaultKeep) => new(dataFolder, keep, () => now);

    private static Replay Attempt(string level) => new() { level = level, levelSha256 = new string('a', 64), outcome = ReplayOutcome.Left, record = { "U" } };

    [Fact]
    public void Only_the_newest_are_kept_and_files_the_game_did_not_name_are_left_alone()
    {
        var store = Store(keep: 3);
        Directory.CreateDirectory(store.folder);
        string notes = Path.Combine(store.folder, "notes.txt");
        File.WriteAllText(notes, "mine");
        for (int i = 1; i <= 5; i++)
        {
            store.Write(Attempt($"L{i}"));
            now = now.AddSeconds(1);
        }

        var kept = store.Files().Select(f => Replay.Read(f).level);
        Assert.Equal(new[] { "L3", "L4", "L5" }, kept);
        Assert.True(File.Exists(notes));
        Assert.Equal(4, Directory.GetFiles(store.folder).Length);
    }

    [Fact]
    public void Names_sort_in_the_order_written_when_the_clock_stands_still_or_goes_back()
    {
        var store = Store();
        var written = new List<string>();
        foreach (int secondsBack in new[] { 0, 0, 0, 3600 })
        {
            now = now.AddSeconds(-secondsBack);
            written.Add(store.Write(Attempt("L1")));
        }

        Assert.Equal(written, store.Files());
        Assert.Equal(4, written.Distinct().Count());
    }

    [Theory]
    [InlineData("../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("a\\b:c*d?")]
    [InlineData("..")]
    [InlineData("a very long level name that goes on and on and on and on and on and on")]
    public void A_level_name_with_odd_characters_stays_inside_the_folder(string level)
    {
        var store = Store();
        string file = store.Write(Attempt(level));

        Assert.Equal(store.folder, Path.GetDirectoryName(file));
        Assert.Matches(@"^\d{8}-\d{6}-\d{3}_[A-Za-z0-9_-]{1,40}_left\.txt$", Path.GetFileName(file));
        // Inside the file the name is only text: it is kept as it was.
        Assert.Equal(level, Replay.Read(file).level);
    }
}
