using System.Diagnostics;

namespace Mirvo.Tests.Support;

/// <summary>Named pipes for the tests that a reader must refuse, and a time limit for reads that could block.</summary>
public static class NamedPipes
{
    /// <summary>Makes a named pipe with mkfifo (Linux and macOS); its path.</summary>
    public static string MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        Assert.True(mkfifo.ExitCode == 0, $"mkfifo {path} failed");
        return path;
    }

    /// <summary>
    /// Runs <paramref name="read"/> on a worker and fails the test when it takes longer
    /// than <paramref name="limit"/>, rather than hanging the run. A reader stuck opening
    /// one of <paramref name="pipes"/> is then let go by opening its other end.
    /// </summary>
    public static T WithinTime<T>(Func<T> read, TimeSpan limit, params string[] pipes)
    {
        var reading = Task.Run(read);
        if (reading.Wait(limit)) return reading.Result;
        foreach (var pipe in pipes.Where(File.Exists))
        {
            _ = Task.Run(() =>
            {
                using var writer = new FileStream(pipe, FileMode.Open, FileAccess.Write);
            });
        }
        Assert.Fail($"the read did not finish within {limit.TotalSeconds} s");
        return default!;
    }
}
