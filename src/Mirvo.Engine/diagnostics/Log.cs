using System.Globalization;

namespace Mirvo.Engine;

/// <summary>
/// The one log of the game: plain lines, warnings and errors. Hosts decide where
/// lines go (stderr and the log file on the desktop, memory in tests).
/// </summary>
public static class Log
{
    private static readonly List<ILogSink> sinks = new();

    public static void AddSink(ILogSink sink) => sinks.Add(sink);

    public static void RemoveSink(ILogSink sink) => sinks.Remove(sink);

    public static void ClearSinks() => sinks.Clear();

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>A caught error goes to the log together with its cause.</summary>
    public static void Error(string text, Exception cause) => Write(LogLevel.Error, text + Environment.NewLine + Describe(cause));

    public static void Exception(Exception e) => Write(LogLevel.Error, Describe(e));

    private static string Describe(Exception e) => e.ToString();

    private static void Write(LogLevel level, string text)
    {
        for (int i = 0; i < sinks.Count; i++) sinks[i].Write(level, text);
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
