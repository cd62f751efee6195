using System.Diagnostics;
using System.Reflection;

namespace Mirvo.Tests.Replays;

/// <summary>The program itself, run as a child process to check a replay headless.</summary>
public sealed class ReplayCommandLineTests : IDisposable
{
    private readonly string data = Path.Combine(Path.GetTempPath(), "mirvo-test-" + Guid.NewGuid().ToString("N"));

    public ReplayCommandLineTests() => Directory.CreateDirectory(data);

    public void Dispose() => Directory.Delete(data, recursive: true);

    [Theory]
    [InlineData("3-05-won", 0, "replay: 3-05 won in 7 moves (as recorded)")]
    [InlineData("damaged", 2, "damaged.txt:8: \"Q\" is not a move")]
    public void A_replay_is_checked_headless_and_the_exit_status_says_how_it_went(string name, int status, string said)
    {
        string fixtures = Path.Combine(AppContext.BaseDirectory, "fixtures", "replays");
        string file = Path.Combine(data, name + ".txt");
        File.WriteAllText(file, File.ReadAllText(Path.Combine(fixtures, "3-05-won.txt")).Replace("U D R D D R R", name == "damaged" ? "U D R Q D R R" : "U D R D D R R"));
        string player = Path.Combine(data, "player");
        Directory.CreateDirectory(player);

        var (code, output) = RunGame(player, "--replay", file, "--headless", "--check");

        Assert.True(code == status, $"exit {code}, not {status}:\n{output}");
        Assert.Contains(said, output);
        // The player's own folder is not even claimed: no lock, no log turned over, no save.
        Assert.Empty(Directory.GetFileSystemEntries(player));
    }

    private static (int code, string output) RunGame(string dataFolder, params string[] args)
    {
        string? dll = typeof(ReplayCommandLineTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(m => m.Key == "GameDll")?.Value;
        Assert.True(dll != null && File.Exists(dll), $"the game is not built at \"{dll}\"");
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll!);
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["MIRVO_DATA_DIR"] = dataFolder;
        // Headless means no display is needed at all.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        using var child = Process.Start(start)!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the game was still checking the replay after 60 s");
        }
        return (child.ExitCode, output.Result + errors.Result);
    }
}
