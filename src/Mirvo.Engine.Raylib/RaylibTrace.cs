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
