using System.Diagnostics;
using System.Reflection;
using Mirvo.Engine;

namespace Mirvo.Tests.Host;

/// <summary>
/// The real game, started as a child process on displays where its window cannot open:
/// raylib would crash the process there, so the game must refuse first, with status 2
/// and a line in its log that says why.
/// </summary>
public class WindowStartTests : IDisposable
{
    private const int ExitNoWindow = 2;
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(30);

    private readonly string data = Path.Combine(Path.GetTempPath(), "mirvo-window-" + Guid.NewGuid().ToString("N"));

    public WindowStartTests() => Directory.CreateDirectory(data);

    public void Dispose()
    {
        try
        {
            Directory.Delete(data, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    public static TheoryData<string, string, string> DisplaysWithoutUsableOpenGl => new()
    {
        { "-extension GLX", "", "Mirvo could not open its window: the display \"{0}\" has no OpenGL (GLX) support." },
        // Mesa then offers nothing above 3.0, as an old driver would.
        { "", "MESA_GL_VERSION_OVERRIDE=3.0", "Mirvo could not open its window: the graphics driver on the display \"{0}\" gives no OpenGL 3.3 context." },
    };

    [XvfbTheory]
    [MemberData(nameof(DisplaysWithoutUsableOpenGl))]
    public void A_display_without_usable_opengl_ends_the_start_with_status_2(string serverArguments, string environment, string message)
    {
        using var display = new VirtualDisplay(serverArguments.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        var extra = environment.Length == 0 ? [] : new[] { environment.Split('=', 2) }.ToDictionary(kv => kv[0], kv => kv[1]);
        AssertRefused(display.name, extra, string.Format(message, display.name));
    }

    [Theory]
    [InlineData(false, "Mirvo needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set.")]
    [InlineData(true, "Mirvo could not reach the display \"{0}\": no X server answers there.")]
    public void A_start_with_no_x_server_ends_with_status_2(bool pointsNowhere, string message)
    {
        string? display = pointsNowhere ? VirtualDisplay.Unused() : null;
        AssertRefused(display, new Dictionary<string, string>(), string.Format(message, display));
    }

    [XvfbFact]
    public void A_fullscreen_remembered_in_the_settings_is_taken_before_the_first_frame()
    {
        // The first scene reads the settings on another thread while the window opens; the
        // fullscreen it asks for must still reach the window, and before the title is shown.
        using var display = new VirtualDisplay();
        File.WriteAllText(Path.Combine(data, "mirvosettings.json"), "{ \"fullscreen\": true }");
        using var child = Process.Start(GameStart(display.name, new Dictionary<string, string>()))!;
        var lines = new List<string>();
        var drawn = new ManualResetEventSlim();
        void Line(string? line)
        {
            if (line == null) return;
            lock (lines) lines.Add(line);
            if (line.Contains("Start-up: first frame drawn", StringComparison.Ordinal)) drawn.Set();
        }
        child.ErrorDataReceived += (_, e) => Line(e.Data);
        child.OutputDataReceived += (_, e) => Line(e.Data);
        child.BeginErrorReadLine();
        child.BeginOutputReadLine();
        try
        {
            Assert.True(drawn.Wait(ExitWait), "the game drew no frame");
        }
        finally
        {
            Process.Start("kill", $"-TERM {child.Id}")!.WaitForExit();
            if (!child.WaitForExit(ExitWait)) child.Kill(entireProcessTree: true);
            child.WaitForExit();
        }
        string[] said;
        lock (lines) said = lines.ToArray();
        int fullscreen = Array.FindIndex(said, l => l.Contains("Fullscreen on monitor", StringComparison.Ordinal));
        int frame = Array.FindIndex(said, l => l.Contains("Start-up: first frame drawn", StringComparison.Ordinal));
        Assert.True(fullscreen >= 0 && fullscreen < frame, "the fullscreen was not taken before the first frame:\n" + string.Join('\n', said));
        Assert.Equal(0, child.ExitCode);
    }

    private void AssertRefused(string? display, Dictionary<string, string> environment, string message)
    {
        var (code, output) = RunGame(display, environment);
        string log = File.ReadAllText(Path.Combine(data, FileLogSink.FileName));
        Assert.True(code == ExitNoWindow, $"the game ended with status {code}, not {ExitNoWindow}; it wrote:\n{output}\nlog:\n{log}");
        Assert.Contains("error: " + message, log);
    }

    /// <summary>Runs the game to its end; returns its exit status and what it wrote to the terminal.</summary>
    private (int code, string output) RunGame(string? display, Dictionary<string, string> environment)
    {
        using var child = Process.Start(GameStart(display, environment))!;
        var output = child.StandardOutput.ReadToEndAsync();
        var errors = child.StandardError.ReadToEndAsync();
        if (!child.WaitForExit(ExitWait))
        {
            child.Kill(entireProcessTree: true);
            child.WaitForExit();
            Assert.Fail($"the game was still running {ExitWait.TotalSeconds} s after it started");
        }
        return (child.ExitCode, output.Result + errors.Result);
    }

    /// <summary>The game with its data in this test's folder, on <paramref name="display"/> (none when null).</summary>
    private ProcessStartInfo GameStart(string? display, Dictionary<string, string> environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(GameDll());
        start.Environment["MIRVO_DATA_DIR"] = data;
        // The tests must not reach the desktop the tests are run from.
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (display == null) start.Environment.Remove("DISPLAY");
        else start.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment) start.Environment[name] = value;
        return start;
    }

    private static string GameDll()
    {
        string? path = typeof(WindowStartTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(m => m.Key == "GameDll")?.Value;
        Assert.True(path != null && File.Exists(path), $"the game is not built at \"{path}\"");
        return path!;
    }
}
