using System.Diagnostics;
using System.Text;

namespace Mirvo.Tests.Host;

/// <summary>An Xvfb of the test's own; the server picks a free display number and reports it once it accepts clients.</summary>
public sealed class VirtualDisplay : IDisposable
{
    private static readonly TimeSpan StartWait = TimeSpan.FromSeconds(15);

    private readonly Process server;
    private readonly StringBuilder errors = new();

    /// <summary>":N", as DISPLAY names it.</summary>
    public string name { get; }

    public static string? Program => FindOnPath("Xvfb");

    public VirtualDisplay(params string[] serverArguments)
    {
        string? program = Program;
        Assert.True(program != null, "Xvfb is not installed (apt-get install xvfb), and these tests need it here");
        var start = new ProcessStartInfo(program!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }.Concat(serverArguments)) start.ArgumentList.Add(a);
        server = Process.Start(start)!;
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.AppendLine(e.Data);
        };
        server.BeginErrorReadLine();

        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(StartWait) || string.IsNullOrWhiteSpace(number.Result))
        {
            Dispose();
            lock (errors) Assert.Fail($"Xvfb {string.Join(' ', serverArguments)} did not start: {errors}");
        }
        name = ":" + number.Result!.Trim();
    }

    public void Dispose()
    {
        if (!server.HasExited) server.Kill();
        // Waiting lets Xvfb remove its lock file and socket.
        server.WaitForExit();
        server.Dispose();
    }

    /// <summary>A display number no server holds, for a DISPLAY that points nowhere.</summary>
    public static string Unused()
    {
        for (int n = 4000; ; n++)
        {
            if (!File.Exists($"/tmp/.X{n}-lock") && !File.Exists($"/tmp/.X11-unix/X{n}")) return ":" + n;
        }
    }

    private static string? FindOnPath(string program)
    {
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            string candidate = Path.Combine(dir, program);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}

/// <summary>
/// A fact that needs Xvfb. Without it, it is skipped on a developer's machine; under CI,
/// which installs Xvfb first, it runs and fails, so a broken install cannot pass unseen.
/// </summary>
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (XvfbMissing()) Skip = SkipReason;
    }

    internal const string SkipReason = "Xvfb is not installed (apt-get install xvfb); CI installs it and runs this";

    internal static bool XvfbMissing() =>
        VirtualDisplay.Program == null && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("CI"));
}

/// <summary>The theory form of <see cref="XvfbFactAttribute"/>.</summary>
public sealed class XvfbTheoryAttribute : TheoryAttribute
{
    public XvfbTheoryAttribute()
    {
        if (XvfbFactAttribute.XvfbMissing()) Skip = XvfbFactAttribute.SkipReason;
    }
}
