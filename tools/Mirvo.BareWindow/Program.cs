using Raylib_cs;

// The yardstick for the game's start-up, memory and idle CPU: the smallest Raylib-cs
// program there is, opening its window with the game's flags and size and clearing it
// every frame, held to a frame rate the way raylib's own examples are (SetTargetFPS).
// It says on stderr when its first frame is drawn, as the game's log does, so a
// measuring tool can time both from the moment it starts them.
// Usage: Mirvo.BareWindow [--fps N (60; 0 for none)] [--seconds S (run that long, then close; default until closed)]
int fps = 60;
double seconds = double.PositiveInfinity;
for (int i = 0; i < args.Length; i++)
{
    if (args[i] == "--fps" && i + 1 < args.Length) fps = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
    else if (args[i] == "--seconds" && i + 1 < args.Length) seconds = double.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint | ConfigFlags.AlwaysRunWindow);
Raylib.InitWindow(1280, 720, "Mirvo bare window");
if (!Raylib.IsWindowReady()) return 2;
if (fps > 0) Raylib.SetTargetFPS(fps);

bool first = true;
var started = System.Diagnostics.Stopwatch.StartNew();
while (!Raylib.WindowShouldClose() && started.Elapsed.TotalSeconds < seconds)
{
    Raylib.BeginDrawing();
    Raylib.ClearBackground(new Color(20, 23, 31, 255));
    Raylib.EndDrawing();
    if (first)
    {
        first = false;
        Console.Error.WriteLine("bare window: first frame drawn");
    }
}
Raylib.CloseWindow();
return 0;
