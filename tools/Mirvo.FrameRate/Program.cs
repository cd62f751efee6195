using Mirvo.Engine;
using Mirvo.FrameRate;
using Mirvo.Game.Enemies;
using Mirvo.Game.Player;

// The steady-state frame cost on a busy level, headless: CPU time per frame (median and
// 99th percentile, Stopwatch ticks around World.RunFrame) and bytes allocated per frame
// (GC.GetAllocatedBytesForCurrentThread), for four scenarios, drawing described into a
// backend that discards it. A frame that starts a turn (the step or throw accepted) is
// counted apart; of the rest, a frame in which a routine started or a message was
// delivered is an event frame and may allocate (the routine, the payload); every other
// frame is steady and must allocate nothing. Exit code 1 when one did.
// Usage: dotnet run -c Release --project tools/Mirvo.FrameRate -- [frames per scenario] [--types] [--ci | --goals [--runs N] [--published]]
// --types also names the allocated types, sampled by the runtime about every 100 KB.
// --ci: fewer frames, then the cheap goals (a map's size, the walk search's memory); what CI runs.
// --goals: the cheap goals and the window ones beside tools/Mirvo.BareWindow (needs a display).
// --published: the start-up also of both programs published the same way (self-contained, one
// file, ReadyToRun: what players run) into a scratch folder.
// Exit code 1 when a target is missed.
int frames = 5_000;
bool types = false, ci = false, goals = false, published = false;
int runs = 3;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    if (a == "--types") types = true;
    else if (a == "--ci") ci = true;
    else if (a == "--goals") goals = true;
    else if (a == "--published") published = true;
    else if (a == "--runs" && i + 1 < args.Length) runs = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (int.TryParse(a, out var n)) frames = n;
}
if (ci) frames = Math.Min(frames, 1_500);
#if DEBUG
const string configuration = "Debug";
#else
const string configuration = "Release";
#endif

using var level = new BusyLevel();
level.host.world.renderer = new DiscardBackend();
if (level.player.playerPos != BusyLevel.start) throw new InvalidOperationException($"The character starts on {level.player.playerPos}, not {BusyLevel.start}");

var meter = new FrameMeter(frames);
var lava = level.host.world.FindObjectOfType<Mirvo.Game.Art.LavaAnimator>();
int lavaFrame = lava?.currentFrame ?? -1;
level.host.Frames(50);
if (lava == null || lava.currentFrame == lavaFrame) throw new InvalidOperationException("The busy level's lava does not animate.");
Console.WriteLine($"Busy level: {EnemyController.activeEnemies.Count} enemies, 2 switches, 2 portals, animated lava; {frames} measured frames per scenario; Stopwatch {System.Diagnostics.Stopwatch.Frequency} ticks/s");

// Warm up every path once so first-call costs (JIT, lazy caches) stay out of the figures.
var scenarios = new Scenarios(level, meter);
scenarios.Walk(2_000, measure: false);
scenarios.Throw(1_000, measure: false);
scenarios.Idle(500, measure: false);

// How long a turn is, press to the next accepted input, in frames of the host's fixed step.
{
    level.host.input.SetKey(Key.Right, true);
    level.Frame();
    level.host.input.SetKey(Key.Right, false);
    int turnFrames = 1;
    while (!level.inputAccepted && turnFrames < 2_000) { level.Frame(); turnFrames++; }
    Console.WriteLine($"One turn on the busy level: {turnFrames} frames of {level.host.frameTime * 1000:F0} ms from the press to the next accepted input.");
    scenarios.Walk(200, measure: false);
}

using var listener = types ? new AllocationTypes() : null;
if (listener != null) listener.Drain();
Console.WriteLine(FrameMeter.Header);
void Report(string name)
{
    Console.WriteLine(meter.Report(name));
    if (listener != null) { Thread.Sleep(500); Console.WriteLine(listener.Drain()); }
}
scenarios.Idle(frames);
Report("idle");
scenarios.Walk(frames);
Report("walking (step frames)");
scenarios.EnemiesMoving(frames);
Report("enemies moving");
scenarios.Throw(frames);
Report("throw in flight");
// The targets: no steady frame allocates, and even the slow frames fit in one fixed step.
double stepUs = level.host.world.clock.fixedDeltaTime * 1e6;
bool failed = false;
if (meter.allocatingSteadyFrames > 0)
{
    Console.WriteLine($"FAIL: {meter.allocatingSteadyFrames} steady frames allocated (target: 0).");
    failed = true;
}
if (meter.worstP99Us > stepUs)
{
    Console.WriteLine($"FAIL: a p99 of {meter.worstP99Us:F0} µs is over the fixed step of {stepUs:F0} µs.");
    failed = true;
}
if (!failed) Console.WriteLine($"OK: no steady frame allocated; worst p99 {meter.worstP99Us:F1} µs of a {stepUs:F0} µs step.");
if (ci || goals)
{
    Console.WriteLine();
    int missed = Goals.Cheap(ci ? 1_000 : 3_000);
    if (goals) missed += Goals.InWindow(configuration, runs, published);
    if (missed > 0) failed = true;
}
return failed ? 1 : 0;
