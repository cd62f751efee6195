namespace Mirvo.Engine;

public sealed class StderrLogSink : ILogSink
{
    public void Write(LogLevel level, string line) => Console.Error.WriteLine(Log.Format(level, line));
}
