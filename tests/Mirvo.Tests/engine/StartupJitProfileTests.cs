using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>
/// The start-up's compile list: the runtime works on a copy, which replaces the kept list
/// only once it has been written whole, so a start that dies half-way keeps the last good one.
/// </summary>
public sealed class StartupJitProfileTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mirvo-jit-" + Guid.NewGuid().ToString("N"));
    private readonly List<string?> started = new();
    private string? root;

    public StartupJitProfileTests() => Directory.CreateDirectory(folder);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    private string kept => Path.Combine(folder, StartupJitProfile.FileName);
    private string working => Path.Combine(folder, StartupJitProfile.WorkingName);

    private StartupJitProfile Start() => StartupJitProfile.Start(folder, r => root = r, started.Add);

    [Theory]
    // The last start's list, a crash's leftover copy beside it: the runtime reads the list.
    [InlineData(true, true)]
    [InlineData(true, false)]
    // No list yet: a leftover copy must not be read as one.
    [InlineData(false, true)]
    [InlineData(false, false)]
    public void The_runtime_reads_a_copy_of_the_kept_list_and_only_that(bool hasList, bool hasLeftover)
    {
        if (hasList) File.WriteAllText(kept, "last start");
        if (hasLeftover) File.WriteAllText(working, "torn");

        Start();

        Assert.Equal(folder, root);
        Assert.Equal(new[] { StartupJitProfile.WorkingName }, started);
        Assert.Equal(hasList, File.Exists(working));
        if (hasList) Assert.Equal("last start", File.ReadAllText(working));
    }

    [Fact]
    public void Saving_stops_the_recording_and_puts_the_written_copy_in_place_once()
    {
        File.WriteAllText(kept, "last start");
        var profile = Start();
        // What the runtime writes when its recording is stopped.
        started.Clear();
        File.WriteAllText(working, "this start");

        profile.Save();
        profile.Save();

        Assert.Equal(new string?[] { null }, started);
        Assert.Equal("this start", File.ReadAllText(kept));
        Assert.False(File.Exists(working));
    }

    [Fact]
    public void A_copy_of_the_game_that_may_not_write_the_folder_keeps_no_list()
    {
        using var claim = DataFolderClaim.Take(folder);
        using var second = DataFolderClaim.Take(folder);

        Assert.False(second.ownsFolder);
        Assert.Null(StartupJitProfile.Start(second));
    }
}
