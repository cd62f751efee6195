using Mirvo.Engine;

namespace Mirvo.FrameRate;

/// <summary>
/// The goals for a fast start and a light run, each printed as a ratio with its target.
/// The cheap ones (no window: what a map's size costs an idle frame, and the walk search's
/// memory per call) run in CI; the window ones (start-up, memory and idle CPU beside the
/// bare window) need a display and a Release build, and are recorded in docs/PERFORMANCE.md.
/// </summary>
public static class Goals
{
    public const double StartUpTarget = 1.5, MemoryTarget = 1.3, IdleCpuTarget = 1.2, MapSizeTarget = 2.0;

    private static int missed;

    private static void Report(string goal, string figures, double ratio, double target)
    {
        bool ok = ratio <= target;
        if (!ok) missed++;
        Console.WriteLine($"{goal}: {figures}; ratio {ratio:F2} (target ≤ {target:F1}) {(ok ? "ok" : "MISSED")}");
    }

    private static void Report(string goal, string figures, bool ok)
    {
        if (!ok) missed++;
        Console.WriteLine($"{goal}: {figures} {(ok ? "ok" : "MISSED")}");
    }

    /// <summary>The checks without a window; the number of goals missed.</summary>
    public static int Cheap(int frames)
    {
        missed = 0;
        // Each twice, by turns, the lower median kept: a busy machine slows one run, not both.
        var small = MapSizeCost.Measure(16, frames);
        var big = MapSizeCost.Measure(256, frames);
        var small2 = MapSizeCost.Measure(16, frames);
        var big2 = MapSizeCost.Measure(256, frames);
        if (small2.medianUs < small.medianUs) small = small2;
        if (big2.medianUs < big.medianUs) big = big2;
        Report("goal 4, idle frame of a 256² level against a 16² one (same view)",
            $"{big.medianUs:F1} µs ({big.commands} draw commands) against {small.medianUs:F1} µs ({small.commands})", big.medianUs / small.medianUs, MapSizeTarget);
        foreach (int side in new[] { 128, 256 })
        {
            long bytes = PathSearchBytes(side);
            Report($"goal 4, walk search across a {side}² level, after warm-up", $"{bytes} B per call", bytes == 0);
        }
        return missed;
    }

    /// <summary>The window goals, beside the bare window; the number missed.</summary>
    public static int InWindow(string configuration, int runs, bool published = false)
    {
        missed = 0;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Console.WriteLine("The window goals need a display (DISPLAY): start an Xvfb, for instance `Xvfb :71 & DISPLAY=:71 ...`.");
            return 1;
        }
        string repository = Path.GetDirectoryName(ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("content/ not found"))!;
        using var goals = new WindowGoals(repository, configuration, runs);
        ReportStartUp(goals.StartUpMs(), configuration, runs);
        if (published)
        {
            var (game, bare) = goals.Publish(repository);
            ReportStartUp(goals.StartUpMs(game, bare), "published", runs);
        }
        const double seconds = 5;
        var (inLevel, window) = goals.InLevel(seconds);
        Report("goal 2, resident memory in a level", $"game {inLevel.rssMb:F0} MB, bare window {window.rssMb:F0} MB", inLevel.rssMb / window.rssMb, MemoryTarget);
        Report("goal 3, CPU idling in a level at the same frame cap", $"game {inLevel.cpuSeconds / seconds:F2} cores, bare window {window.cpuSeconds / seconds:F2} cores over {seconds:F0} s", inLevel.cpuSeconds / window.cpuSeconds, IdleCpuTarget);
        return missed;
    }

    private static void ReportStartUp(WindowGoals.StartUp s, string build, int runs) =>
        Report($"goal 1, start-up to the first drawn frame ({build} builds)",
            $"game {s.game:F0} ms (its first start, in an empty folder: {s.gameFirstStart:F0} ms, {s.gameFirstStart / s.bare:F2}), bare window {s.bare:F0} ms (medians of {runs})", s.game / s.bare, StartUpTarget);

    private static long PathSearchBytes(int side)
    {
        using var level = new OpenLevel(side);
        var gm = level.gm;
        var path = new List<Cell>(4 * side * side);
        var from = new Cell(1, 1);
        var to = new Cell(side - 2, side - 2);
        if (!gm.FindPathByAStar(from, to, path) || path.Count != 2 * (side - 3)) throw new InvalidOperationException($"no straight walk across the open {side}² level: {path.Count} steps");
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int calls = 5;
        for (int i = 0; i < calls; i++) gm.FindPathByAStar(from, to, path);
        return (GC.GetAllocatedBytesForCurrentThread() - before) / calls;
    }
}
