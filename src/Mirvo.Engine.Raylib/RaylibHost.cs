using System.Diagnostics;
using System.Numerics;
using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// The desktop application: opens the window, feeds the engine the window's input
/// and size every frame, draws and plays through raylib, and closes cleanly — the
/// quit event, where the game saves, runs however the game is ended.
/// </summary>
public sealed class RaylibHost
{
    public const int StartWidth = 1280;
    public const int StartHeight = 720;
    public const int MinimumWidth = 640;
    public const int MinimumHeight = 360;

    public const int ExitOk = 0;
    public const int ExitCrashed = 1;
    public const int ExitNoWindow = 2;

    /// <summary>A minimised window waits for no screen refresh, so the loop rests this long instead of spinning.</summary>
    private const int MinimisedRestMilliseconds = 50;

    private readonly string title;
    private readonly TouchTracker touches = new();
    private readonly int[] touchIds = new int[InputState.MaxTouches];
    private readonly Vector2[] touchPositions = new Vector2[InputState.MaxTouches];
    private int signalled;

    public RaylibHost(string title) => this.title = title;

    private static Task<X11Probe?>? displayProbe;

    /// <summary>
    /// Starts asking the display, on another core, whether the window can open there, so the
    /// answer is in when <see cref="Run(Task{World}, string?)"/> wants it: the probe sets up
    /// the OpenGL driver for its own connection, some 0.1 s with a software renderer. Call it
    /// as early as the program knows it will open a window.
    /// </summary>
    public static void ProbeDisplay() => displayProbe ??= Task.Run(ProbeX11);

    /// <summary>The probe <see cref="ProbeDisplay"/> started, or one made now.</summary>
    private static X11Probe? TakeProbe()
    {
        var started = Interlocked.Exchange(ref displayProbe, null);
        return started != null ? started.GetAwaiter().GetResult() : ProbeX11();
    }

    /// <summary>Work started before the window (the game's art, painted on other cores) that the first scene needs: waited for just before it loads.</summary>
    public Task? beforeFirstScene { get; init; }

    /// <summary>Runs the world until the window closes, the game quits or the process is told to stop; returns the exit code.</summary>
    public int Run(World world, string? firstScene = null) => Run(Task.FromResult(world), firstScene);

    /// <summary>As <see cref="Run(World, string?)"/>, with a world still being made on another thread: it is waited for once the window is open.</summary>
    public int Run(Task<World> makeWorld, string? firstScene = null)
    {
        if (!HasDisplay())
        {
            // raylib would crash inside window creation rather than report this.
            Log.Error("Mirvo needs a graphical display: no DISPLAY or WAYLAND_DISPLAY is set.");
            return ExitNoWindow;
        }
        // Listening before the window exists: a stop sent the moment it appears must
        // still end in a clean close and a save, not the default kill.
        using var stopRequest = ListenFor(PosixSignal.SIGTERM);
        using var interrupt = ListenFor(PosixSignal.SIGINT);
        var platform = new RaylibPlatform();
        Task<(World, ExceptionDispatchInfo?)>? prepared = null;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // raylib's lines join the game's log rather than the bare terminal.
        RaylibTrace.Install();
        // The glyphs need no window: they are rasterised on other cores while it opens.
        FontSet.Prepare();

        // Held until the window is open: see X11Probe for why it must not close first.
        using (var probe = TakeProbe())
        {
            string? problem = Explain(probe?.verdict ?? DisplayVerdict.Unsure);
            if (problem != null)
            {
                Log.Error(problem);
                return ExitNoWindow;
            }
            // The display will take a window: the first scene is set up on another core while
            // it opens (see LoadBeside).
            prepared = Task.Run(() => LoadBeside(makeWorld, platform, firstScene));

            // Always-run: raylib would otherwise stop inside its event wait while minimised,
            // where neither the pause event nor a stop signal could reach the game. The
            // window asks for no samples of its own: the game draws into a multisampled
            // picture that it keeps (see GlOffscreen) and averages that into the window.
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.AlwaysRunWindow);
            // On X11 the window layer goes on from a refused frame buffer or context and crashes:
            // the game says why and ends there, inside raylib, before it can.
            if (probe != null) RaylibTrace.windowRefused = static verdict =>
            {
                Log.Error(Explain(verdict) ?? $"Mirvo could not open its window ({verdict}).");
                Environment.Exit(ExitNoWindow);
            };
            Raylib.InitWindow(StartWidth, StartHeight, title);
            RaylibTrace.windowRefused = null;
        }
        if (!Raylib.IsWindowReady())
        {
            Log.Error("Mirvo could not open its window: the graphics driver gave it no OpenGL 3.3 context.");
            // Not left half-way through reading the player's files as the process ends.
            WaitQuietly(prepared);
            return ExitNoWindow;
        }
        StartupPhases.Mark("window open");
        Raylib.SetWindowMinSize(MinimumWidth, MinimumHeight);
        // Escape belongs to the game (menus, pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);

        var render = new RaylibRenderBackend();
        // For a driver that draws the kept picture wrong: every frame drawn whole, as before.
        if (Environment.GetEnvironmentVariable("MIRVO_DRAW_EVERY_FRAME") is "1" or "true") render.skipUnchangedFrames = false;
        StartupPhases.Mark("fonts loaded");
        // A tap pressed and let go between two frames must still click; see MouseButtonEvents.
        if (!MouseButtonEvents.Install() && OperatingSystem.IsLinux())
            Log.Info("Mouse buttons are read once a frame here: a click quicker than a frame may be missed.");
        AlsaErrors.Quiet();
        var audio = RaylibAudioBackend.TryOpen();
        if (audio == null)
        {
            string? said = AlsaErrors.Summary();
            Log.Warning(said == null ? "No sound device found; the game plays on without sound." : $"No sound device found ({said}); the game plays on without sound.");
        }
        StartupPhases.Mark("sound open");
        World world;
        ExceptionDispatchInfo? sceneFailure;
        try
        {
            (world, sceneFailure) = prepared!.GetAwaiter().GetResult();
        }
        catch (Exception e)
        {
            Log.Error("The game stopped on an unexpected error.", e);
            audio?.Dispose();
            render.Dispose();
            Raylib.CloseWindow();
            return ExitCrashed;
        }
        // From here the world is the game's thread's, as it always is once frames run.
        world.MakeCurrent();
        world.renderer = render;
        world.audio = audio ?? (IAudioBackend)NullAudioBackend.instance;
        platform.WindowOpened();
        ReadScreen(world.screen);
        Log.Info($"Opened the window \"{title}\" at {world.screen.width}x{world.screen.height}.");

        int exitCode = ExitOk;
        using var padScript = PadScriptFile.FromEnvironment();
        try
        {
            sceneFailure?.Throw();
            string reason = Loop(world, render, audio, padScript);
            Log.Info($"Frames: {render.framesPresented} shown ({render.framesDrawnInPart} of them drawn only where they changed), {render.framesUnchanged} left as they were.");
            Log.Info($"Closing: {reason}.");
        }
        catch (Exception e)
        {
            Log.Error("The game stopped on an unexpected error.", e);
            exitCode = ExitCrashed;
        }

        // Raised after a crash too: it is where the game writes its save.
        try
        {
            world.RaiseApplicationQuit();
        }
        catch (Exception e)
        {
            Log.Error("Quitting the game failed.", e);
            exitCode = ExitCrashed;
        }

        world.audio = NullAudioBackend.instance;
        audio?.Dispose();
        world.renderer = NullRenderBackend.instance;
        render.Dispose();
        Raylib.CloseWindow();
        return exitCode;
    }

    /// <summary>
    /// Takes the world once it is made and sets up the first scene in it, on a worker while the
    /// game's thread opens the window: that is most of what stood between the window and the
    /// first frame. Nothing in setting up a scene draws, plays or reads the window: the world
    /// has silent drawing and sound until the host hands it the window's (the scene's sounds
    /// start in its first frames), a screen of the size the window is asked for, and a platform
    /// that keeps a fullscreen asked for until the window can take it. A failure of the scene is
    /// handed back, to be met where the frames would have begun, as before.
    /// </summary>
    private (World, ExceptionDispatchInfo?) LoadBeside(Task<World> makeWorld, RaylibPlatform platform, string? firstScene)
    {
        var world = makeWorld.GetAwaiter().GetResult();
        world.platform = platform;
        world.screen.width = StartWidth;
        world.screen.height = StartHeight;
        try
        {
            // Not held up by the painting beside it: a picture the scene asks for that is still
            // being painted is waited for, and one not reached yet is painted there and then.
            if (firstScene != null) world.scenes.LoadSceneNow(firstScene);
            StartupPhases.Mark("first scene loaded");
            if (beforeFirstScene != null)
            {
                // Its failures are the scene's to meet: it asks for the same things.
                WaitQuietly(beforeFirstScene);
                StartupPhases.Mark("art painted");
            }
            return (world, null);
        }
        catch (Exception e)
        {
            return (world, ExceptionDispatchInfo.Capture(e));
        }
        finally
        {
            // A pool thread must not go on naming this world as its own.
            world.ReleaseCurrent();
        }
    }

    private static void WaitQuietly(Task? task)
    {
        try { task?.Wait(); } catch (AggregateException) { }
    }

    /// <summary>Frames until something asks to stop; returns why, for the log.</summary>
    private string Loop(World world, RaylibRenderBackend render, RaylibAudioBackend? audio, PadScriptFile? padScript)
    {
        bool focused = true;
        bool paused = false;
        var input = world.input;
        var limiter = new FrameLimiter();
        bool firstFrameShown = false;
        int refreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // The frame's length is timed here, not by raylib: raylib times from one drawn frame
        // to the next, and a frame that looked like the last is not drawn.
        long frameStart = 0;
        while (true)
        {
            long now = Stopwatch.GetTimestamp();
            float frameSeconds = frameStart == 0 ? 1f / FrameLimiter.UnknownRefreshRate : (float)Stopwatch.GetElapsedTime(frameStart, now).TotalSeconds;
            frameStart = now;

            int signal = Volatile.Read(ref signalled);
            if (signal != 0) return $"the process was asked to stop ({(PosixSignal)signal})";
            if (world.quitRequested) return "the game asked to quit";
            if (Raylib.WindowShouldClose()) return "the window was closed";

            bool nowFocused = Raylib.IsWindowFocused();
            bool minimised = Raylib.IsWindowMinimized();

            input.BeginFrame();
            // What the screen shows may have changed without the game: draw the next frame whole.
            if (focused != nowFocused || minimised) render.DrawNextFrame();
            if (focused && !nowFocused)
            {
                // Keys let go while another window has focus would otherwise stay held.
                input.ReleaseAll();
                touches.Reset();
            }
            focused = nowFocused;
            ReadScreen(world.screen);
            padScript?.Poll();
            ReadInput(input, world.screen.height, focused, padScript?.script);

            bool nowPaused = !focused || minimised;
            if (nowPaused != paused)
            {
                paused = nowPaused;
                world.RaiseApplicationPause(paused);
            }

            audio?.Update();
            long presented = render.framesPresented, unchanged = render.framesUnchanged;
            world.RunFrame(frameSeconds);
            bool drawn = render.framesPresented != presented;
            // raylib reads the window's events when a frame is shown; a frame left undrawn
            // (it would have looked like the last) reads them itself, and a frame nobody drew
            // is still shown, or input and the close button would freeze.
            if (!drawn && render.framesUnchanged != unchanged) Raylib.PollInputEvents();
            else if (!drawn)
            {
                render.PresentEmpty((world.mainCamera?.view ?? CameraView.Default).background);
                drawn = true;
            }
            if (!firstFrameShown)
            {
                firstFrameShown = true;
                StartupPhases.Mark("first frame drawn");
                StartupPhases.LogMemory();
            }
            if (minimised) Thread.Sleep(MinimisedRestMilliseconds);
            else limiter.EndFrame(world.platform.frameRateCap, refreshRate, drawn);
        }
    }

    private void ReadInput(InputState input, int screenHeight, bool focused, PadScript? padScript)
    {
        // The engine's screen has y up from the bottom; raylib's has it down from the top.
        var mouse = Raylib.GetMousePosition();
        input.mousePosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (!focused)
        {
            MouseButtonEvents.Discard();
            touches.Update(input, ReadOnlySpan<int>.Empty, ReadOnlySpan<Vector2>.Empty);
            // A script plays on: CI's window need not have the focus.
            if (padScript != null) GamepadReader.Read(input, padScript);
            return;
        }

        for (int k = (int)Key.None + 1; k < (int)Key.Count; k++) input.SetKey((Key)k, KeyMap.IsDown((Key)k));
        // A tap pressed and let go between two frames shows as not held; raylib still
        // queues the press, so it counts as held for this one frame and released the next.
        for (int code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
        {
            var tapped = KeyMap.FromCode(code);
            if (tapped != Key.None) input.SetKey(tapped, true);
        }
        // Every press and release since the last frame, in order, then what raylib holds, which
        // changes nothing when the two agree. The engine's buttons 0, 1, 2 are left, right,
        // middle, as GLFW and raylib number them.
        MouseButtonEvents.Drain(input);
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            if (Raylib.IsMouseButtonDown((MouseButton)b)) input.PressMouseButton(b);
            else input.ReleaseMouseButton(b);
        }
        input.mouseScrollDelta = Raylib.GetMouseWheelMoveV();
        GamepadReader.Read(input, padScript);

        // Desktop raylib reports no touches; the mouse is never passed off as one.
        int n = Math.Min(Raylib.GetTouchPointCount(), InputState.MaxTouches);
        if (n < 0) n = 0;
        for (int i = 0; i < n; i++)
        {
            touchIds[i] = Raylib.GetTouchPointId(i);
            var p = Raylib.GetTouchPosition(i);
            touchPositions[i] = new Vector2(p.X, screenHeight - p.Y);
        }
        touches.Update(input, touchIds.AsSpan(0, n), touchPositions.AsSpan(0, n));
    }

    private static void ReadScreen(Screen screen)
    {
        int w = Raylib.GetScreenWidth();
        int h = Raylib.GetScreenHeight();
        // Some systems report a minimised window as 0 by 0; keep the last real size.
        if (w > 0 && h > 0)
        {
            screen.width = w;
            screen.height = h;
        }
        float dpi = Raylib.GetWindowScaleDPI().X;
        if (dpi > 0f) screen.dpiScale = dpi;
    }

    private static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        return !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }

    /// <summary>
    /// raylib's bundled window layer speaks X11 only, and crashes when the server is not
    /// there or gives no OpenGL context; with WAYLAND_DISPLAY also set, a Wayland-capable
    /// build may still manage, so that is left to it. Null when there is nothing to probe.
    /// </summary>
    private static X11Probe? ProbeX11()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return null;
        return X11Probe.Run();
    }

    /// <summary>The log line for a display the window cannot open on; null when raylib may try.</summary>
    private static string? Explain(DisplayVerdict verdict)
    {
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        return verdict switch
        {
            DisplayVerdict.NoServer => $"Mirvo could not reach the display \"{display}\": no X server answers there.",
            DisplayVerdict.NoGlx => $"Mirvo could not open its window: the display \"{display}\" has no OpenGL (GLX) support.",
            DisplayVerdict.NoWindowVisual => $"Mirvo could not open its window: the display \"{display}\" offers no double-buffered colour visual for OpenGL.",
            DisplayVerdict.NoCoreContext => $"Mirvo could not open its window: the graphics driver on the display \"{display}\" gives no OpenGL 3.3 context.",
            _ => null,
        };
    }

    private PosixSignalRegistration? ListenFor(PosixSignal signal)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, OnSignal);
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Runs on a worker thread: it only notes the signal, and the frame loop quits at
    /// its next turn. A second signal is let through, for a game stuck in a frame.
    /// </summary>
    private void OnSignal(PosixSignalContext context)
    {
        if (Interlocked.CompareExchange(ref signalled, (int)context.Signal, 0) != 0) return;
        context.Cancel = true;
    }
}
