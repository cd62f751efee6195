using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;

namespace Mirvo.FrameRate;

/// <summary>
/// The game beside the bare Raylib-cs window (tools/Mirvo.BareWindow), each started by
/// turns on the same display: the time from starting the process to its first drawn frame
/// (both say so on stderr), and, in a level (the game plays an empty replay of 0-01 and
/// stays there), resident memory and the CPU time of five seconds idle, both held to the
/// same frame rate. Medians of a few runs; the goals are ratios.
/// </summary>
public sealed class WindowGoals : IDisposable
{
    private const string GameFirstFrame = "Start-up: first frame drawn";
    private const string BareFirstFrame = "bare window: first frame drawn";
    private const string ReplayDone = "replay: ";
    private static readonly TimeSpan WaitForFrame = TimeSpan.FromSeconds(60);

    private readonly string game, bare, content;
    private readonly int runs;
    private readonly string work = Path.Combine(Path.GetTempPath(), "mirvo-goals-" + Environment.ProcessId);

    public WindowGoals(string repository, string configuration, int runs)
    {
        game = Path.Combine(repository, "src", "Mirvo", "bin", configuration, "net10.0", "Mirvo");
        bare = Path.Combine(repository, "tools", "Mirvo.BareWindow", "bin", configuration, "net10.0", "Mirvo.BareWindow");
        content = Path.Combine(repository, "content");
        this.runs = runs;
        foreach (var p in new[] { game, bare })
        {
            if (!File.Exists(p)) throw new FileNotFoundException($"{p} is not built: dotnet build -c {configuration} first (or run this tool with -c {configuration}, which builds both)");
        }
        Directory.CreateDirectory(work);
    }

    public readonly record struct Sample(double startMs, double rssMb, double cpuSeconds);

    /// <summary>Medians, in ms: the game's later starts (its folder kept from the start before), its first start in an empty folder, and the bare window's.</summary>
    public readonly record struct StartUp(double game, double gameFirstStart, double bare);

    public StartUp StartUpMs() => StartUpMs(game, bare);

    /// <summary>As <see cref="StartUpMs()"/>, for other builds of the two programs (the published ones).</summary>
    public StartUp StartUpMs(string gameProgram, string bareProgram)
    {
        var g = new List<double>();
        var first = new List<double>();
        var b = new List<double>();
        string kept = Path.Combine(work, "data-kept-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(kept);
        try
        {
            // A player's later starts find the save and the start-up's compile list the start
            // before left: one start, not timed, leaves them.
            Run(gameProgram, "", GameFirstFrame, null, settle: 0, measure: false, data: kept);
            for (int i = 0; i < runs; i++)
            {
                b.Add(Run(bareProgram, "", BareFirstFrame, null, settle: 0, measure: false).startMs);
                g.Add(Run(gameProgram, "", GameFirstFrame, null, settle: 0, measure: false, data: kept).startMs);
                first.Add(Run(gameProgram, "", GameFirstFrame, null, settle: 0, measure: false).startMs);
            }
        }
        finally
        {
            try { Directory.Delete(kept, true); } catch (IOException) { }
        }
        return new StartUp(Median(g), Median(first), Median(b));
    }

    /// <summary>
    /// Publishes the game and the bare window the same way (self-contained, one file, ReadyToRun,
    /// as the game's own profiles publish it) into this run's scratch folder; the two programs.
    /// </summary>
    public (string game, string bare) Publish(string repository)
    {
        string rid = RuntimeInformation.RuntimeIdentifier;
        string Publish(string project, string name)
        {
            string output = Path.Combine(work, "published", name);
            var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { "publish", Path.Combine(repository, project), "-c", "Release", "-r", rid, "--self-contained", "-m:2",
                "-p:PublishSingleFile=true", "-p:PublishReadyToRun=true", "-o", output }) info.ArgumentList.Add(a);
            using var p = Process.Start(info) ?? throw new InvalidOperationException("dotnet publish did not start");
            var said = p.StandardOutput.ReadToEndAsync();
            var complained = p.StandardError.ReadToEndAsync();
            p.WaitForExit();
            if (p.ExitCode != 0) throw new InvalidOperationException($"dotnet publish {project} failed:\n{said.Result}{complained.Result}");
            return Path.Combine(output, name);
        }
        return (Publish(Path.Combine("src", "Mirvo"), "Mirvo"), Publish(Path.Combine("tools", "Mirvo.BareWindow"), "Mirvo.BareWindow"));
    }

    /// <summary>Resident memory (MB) and CPU seconds over <paramref name="seconds"/> of idling in a level.</summary>
    public (Sample game, Sample bare) InLevel(double seconds)
    {
        string replay = Path.Combine(work, "idle-0-01.txt");
        string hash = Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(content, "levels", "0-01.tmx"))));
        File.WriteAllText(replay, $"mirvo replay 1\nlevel: 0-01\nlevel-sha256: {hash}\ngame: 1.0.0.0\n\n\noutcome: left\n");
        var g = new List<Sample>();
        var b = new List<Sample>();
        for (int i = 0; i < Math.Max(1, runs - 1); i++)
        {
            b.Add(Run(bare, "", BareFirstFrame, null, settle: 3, measure: true, seconds));
            g.Add(Run(game, $"--replay \"{replay}\"", GameFirstFrame, ReplayDone, settle: 3, measure: true, seconds));
        }
        return (MedianOf(g), MedianOf(b));
    }

    /// <summary>One start of <paramref name="program"/>; in an empty data folder of its own, deleted after, unless <paramref name="data"/> names one.</summary>
    private Sample Run(string program, string arguments, string firstFrame, string? ready, double settle, bool measure, double seconds = 0, string? data = null)
    {
        bool scratch = data == null;
        data ??= Path.Combine(work, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var info = new ProcessStartInfo(program, arguments)
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        info.Environment["MIRVO_DATA_DIR"] = data;
        var drawn = new TaskCompletionSource<double>(TaskCreationOptions.RunContinuationsAsynchronously);
        var isReady = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(info) ?? throw new InvalidOperationException($"{program} did not start");
        void Line(string? line)
        {
            if (line == null) return;
            if (line.Contains(firstFrame, StringComparison.Ordinal)) drawn.TrySetResult(clock.Elapsed.TotalMilliseconds);
            if (ready == null || line.Contains(ready, StringComparison.Ordinal)) isReady.TrySetResult();
        }
        p.ErrorDataReceived += (_, e) => Line(e.Data);
        p.OutputDataReceived += (_, e) => Line(e.Data);
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        try
        {
            if (!drawn.Task.Wait(WaitForFrame)) throw new TimeoutException($"{Path.GetFileName(program)} drew no frame within {WaitForFrame.TotalSeconds} s");
            double start = drawn.Task.Result;
            if (!measure) return new Sample(start, 0, 0);
            if (!isReady.Task.Wait(WaitForFrame)) throw new TimeoutException($"{Path.GetFileName(program)} never said \"{ready}\"");
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            double cpu0 = CpuSeconds(p.Id);
            Thread.Sleep(TimeSpan.FromSeconds(seconds));
            double cpu1 = CpuSeconds(p.Id);
            return new Sample(start, ResidentMb(p.Id), cpu1 - cpu0);
        }
        finally
        {
            Stop(p);
            if (scratch)
            {
                try { Directory.Delete(data, true); } catch (IOException) { }
            }
        }
    }

    private static void Stop(Process p)
    {
        if (p.HasExited) return;
        // A stop signal, so the game closes as it does for the player; a kill if it does not.
        if (OperatingSystem.IsLinux()) _ = kill(p.Id, 15);
        if (!p.WaitForExit(10_000)) p.Kill(true);
        p.WaitForExit();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    private static double CpuSeconds(int pid)
    {
        // utime and stime, fields 14 and 15, after the name in brackets (which may hold spaces).
        string stat = File.ReadAllText($"/proc/{pid}/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        long ticks = long.Parse(fields[11]) + long.Parse(fields[12]);
        return ticks / 100.0;
    }

    private static double ResidentMb(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) return long.Parse(line[6..].Trim().Split(' ')[0]) / 1024.0;
        }
        return double.NaN;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values.Count % 2 == 1 ? values[values.Count / 2] : (values[values.Count / 2 - 1] + values[values.Count / 2]) / 2;
    }

    private static Sample MedianOf(List<Sample> samples) =>
        new(Median(samples.Select(s => s.startMs).ToList()), Median(samples.Select(s => s.rssMb).ToList()), Median(samples.Select(s => s.cpuSeconds).ToList()));

    public void Dispose()
    {
        try { Directory.Delete(work, true); } catch (IOException) { }
    }
}
