using System.Globalization;

namespace Mirvo.Engine;

/// <summary>
/// The one log of the game: plain lines, warnings and errors. Hosts decide where
/// lines go. A process-wide sink (stderr and the log file on the desktop) hears
/// every thread, a signal handler's lines among them; a thread's own sink (a
/// headless host's memory in tests) hears only what runs on that thread, so tests
/// side by side never read each other's errors.
/// </summary>
public static class Log
{
    private static readonly object gate = new();
    // Copied on change, so a line written while a sink is added never sees a half-made list.
    private static ILogSink[] sinks = Array.Empty<ILogSink>();

    [ThreadStatic]
    private static List<ILogSink>? threadSinks;

    /// <summary>A sink for every thread's lines.</summary>
    public static void AddSink(ILogSink sink)
    {
        lock (gate) sinks = [.. sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (gate)
        {
            int at = Array.IndexOf(sinks, sink);
            if (at < 0) return;
            var left = new ILogSink[sinks.Length - 1];
            Array.Copy(sinks, 0, left, 0, at);
            Array.Copy(sinks, at + 1, left, at, left.Length - at);
            sinks = left;
        }
    }

    public static void ClearSinks()
    {
        lock (gate) sinks = Array.Empty<ILogSink>();
    }

    /// <summary>A sink for the lines written on the calling thread only.</summary>
    public static void AddThreadSink(ILogSink sink) => (threadSinks ??= new List<ILogSink>()).Add(sink);

    public static void RemoveThreadSink(ILogSink sink) => threadSinks?.Remove(sink);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A caught error goes to the log together with its cause.</summary>
    public static void Error(string text, Exception cause) => Write(LogLevel.Error, text + Environment.NewLine + Describe(cause));

    public static void Exception(Exception e) => Write(LogLevel.Error, Describe(e));

    private static string Describe(Exception e) => e.ToString();

    private static void Write(LogLevel level, string text)
    {
        var all = Volatile.Read(ref sinks);
        for (int i = 0; i < all.Length; i++) all[i].Write(level, text);
        var own = threadSinks;
        if (own == null) return;
        for (int i = 0; i < own.Count; i++) own[i].Write(level, text);
    }

    /// <summary>The form a log line takes in a file or on a terminal.</summary>
    public static string Format(LogLevel level, string text)
    {
        string prefix = level switch
        {
            LogLevel.Warning => "warning: ",
            LogLevel.Error => "error: ",
            _ => "",
        };
        return DateTime.Now.ToString("HH:mm:ss.fff ", CultureInfo.InvariantCulture) + prefix + text;
    }
}
