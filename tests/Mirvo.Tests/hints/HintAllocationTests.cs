using Mirvo.Engine;
using Mirvo.Tests.Solver;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Hints;

// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class HintAllocationTests
{
    [Fact]
    public void Waiting_for_a_hint_and_showing_it_allocate_nothing_per_frame_drawing_included()
    {
        using var levels = new SolverLevels();
        using var game = new HintGame(levels.Write(1, "@L.G", "...."));
        game.host.world.renderer = new DrawingBackend();
        var held = game.HoldSearches();
        game.Ask();
        game.host.Frames(30);
        long waiting = SteadyBytes(game, 60, out int waitFrames);

        held[0].Answer();
        game.host.Frames(30);
        Assert.NotNull(game.hints.shownHint);
        long showing = SteadyBytes(game, 60, out int showFrames);

        Assert.True(waitFrames >= 30 && showFrames >= 30, $"{waitFrames} and {showFrames} steady frames");
        Assert.True(waiting == 0 && showing == 0, $"{waiting} bytes while waiting, {showing} while showing");
    }

    // Frames where an idle animation starts a routine may allocate for it; the others are measured.
    private static long SteadyBytes(HintGame game, int frames, out int steady)
    {
        var routines = game.host.world.routines;
        long bytes = 0;
        steady = 0;
        for (int i = 0; i < frames; i++)
        {
            long started = routines.startedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.host.Frames(1);
            long spent = GC.GetAllocatedBytesForCurrentThread() - before;
            if (routines.startedCount != started) continue;
            steady++;
            bytes += spent;
        }
        return bytes;
    }

    private sealed class DrawingBackend : IRenderBackend
    {
        public bool wantsDrawing => true;
        public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen) { }
    }
}
