using BenchmarkDotNet.Attributes;
using Mirvo.Engine;
using Mirvo.FrameRate;
using Mirvo.Game.Player;

namespace Mirvo.Bench;

/// <summary>
/// One whole turn on the busy level (six enemies, switches, portals) in the headless
/// host: the step key pressed, then frames until the character takes input again.
/// </summary>
[MemoryDiagnoser]
public class TurnBenchmarks
{
    private BusyLevel? level;
    private int dir = 1;

    /// <summary>With the frame described for drawing (renderers submit, the list is sorted, the interface laid out), as in the window.</summary>
    [Params(false, true)]
    public bool drawing;

    [GlobalSetup]
    public void Setup()
    {
        level = new BusyLevel();
        if (drawing) level.host.world.renderer = new DiscardBackend();
    }

    [GlobalCleanup]
    public void Cleanup() => level?.Dispose();

    [Benchmark]
    public int OneTurn()
    {
        var l = level!;
        var x = l.player.playerPos.x;
        if (x >= BusyLevel.LaneEnd) dir = -1;
        if (x <= BusyLevel.start.x) dir = 1;
        Key key = dir > 0 ? Key.Right : Key.Left;
        l.host.input.SetKey(key, true);
        l.Frame();
        l.host.input.SetKey(key, false);
        int frames = 1;
        while (!l.inputAccepted && frames < 2_000) { l.Frame(); frames++; }
        if (l.player.state != PlayerController.PlayerStates.Alive) throw new InvalidOperationException("the character died");
        return frames;
    }
}
