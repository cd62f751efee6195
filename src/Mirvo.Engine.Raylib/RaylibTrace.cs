using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>
/// raylib prints its log straight to the terminal; this routes it into the game's log
/// (file and terminal alike) through <see cref="TraceFilter"/>, so a player's terminal
/// and log file carry each of raylib's problems once, in the game's own format.
/// </summary>
internal static unsafe class RaylibTrace
{
    private static readonly TraceFilter filter = new();
    private static bool installed;

    /// <summary>Set while the window opens: told of an error the window layer would crash after (<see cref="X11Probe.GlfwRefusal"/>), inside raylib, before it goes on.</summary>
    public static Action<DisplayVerdict>? windowRefused;

    public static void Install()
    {
        if (installed) return;
        installed = true;
        Raylib.SetTraceLogCallback(&OnTrace);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnTrace(int level, sbyte* format, sbyte* args)
    {
        try
        {
            string text = Logging.GetLogMessage(new IntPtr(format), new IntPtr(args));
            if (filter.Take(level, text, out var logLevel, out string line)) Write(logLevel, line);
            if (windowRefused != null && X11Probe.GlfwRefusal(text.Trim()) is DisplayVerdict refused) windowRefused(refused);
        }
        catch (Exception)
        {
            // Nothing may escape into raylib's C; a line lost is the lesser harm.
        }
    }

    private static void Write(LogLevel level, string line)
    {
        switch (level)
        {
            case LogLevel.Error: Log.Error(line); break;
            case LogLevel.Warning: Log.Warning(line); break;
            default: Log.Info(line); break;
        }
    }
}
