using Mirvo.Engine;
using Mirvo.FrameRate;
using Mirvo.Game.Enemies;
using Mirvo.Game.Player;

// The steady-state frame cost on a busy level, headless: CPU time per frame (median and
// 99th percentile, Stopwatch ticks around World.RunFrame) and bytes allocated per frame
// (GC.GetAllocatedBytesForCurrentThread), for four scenarios. Frames that start a turn
// (the frame a step or throw is accepted) are counted apart: a turn may allocate its
// messages and routines, a frame of the steady state should not.
// Usage: dotnet run -c Release --project tools/Mirvo.FrameRate -- [frames per scenario]
int frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5_000;

using var level = new BusyLevel();
if (level.player.playerPos != BusyLevel.start) throw new InvalidOperationException($"The character starts on {level.player.playerPos}, not {BusyLevel.start}");

var meter = new FrameMeter(frames);
Console.WriteLine($"Busy level: {EnemyController.activeEnemies.Count} enemies, 2 switches, 2 portals; {frames} measured frames per scenario; Stopwatch {System.Diagnostics.Stopwatch.Frequency} ticks/s");
Console.WriteLine(FrameMeter.Header);

// Warm up every path once so first-call costs (JIT, lazy caches) stay out of the figures.
var scenarios = new Scenarios(level, meter);
scenarios.Walk(2_000, measure: false);
scenarios.Throw(1_000, measure: false);
scenarios.Idle(500, measure: false);

scenarios.Idle(frames);
Console.WriteLine(meter.Report("idle"));
scenarios.Walk(frames);
Console.WriteLine(meter.Report("walking (step frames)"));
scenarios.EnemiesMoving(frames);
Console.WriteLine(meter.Report("enemies moving"));
scenarios.Throw(frames);
Console.WriteLine(meter.Report("throw in flight"));
Console.WriteLine($"turn starts seen: {meter.turnStarts}, bytes allocated by them in all: {meter.turnBytes} ({(meter.turnStarts == 0 ? 0 : meter.turnBytes / meter.turnStarts)} per turn)");
