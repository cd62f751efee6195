using System.Collections.Concurrent;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>The desktop's sinks hear every thread; a test's sink hears only the thread it was added on.</summary>
public class LogScopeTests
{
    private sealed class SharedSink : ILogSink
    {
        public readonly ConcurrentQueue<string> lines = new();

        public void Write(LogLevel level, string line) => lines.Enqueue(line);
    }

    [Fact]
    public void A_thread_sink_hears_only_its_thread_and_a_process_sink_hears_every_thread_until_removed()
    {
        string here = "here " + Guid.NewGuid(), there = "there " + Guid.NewGuid(), after = "after " + Guid.NewGuid();
        var mine = new MemoryLogSink();
        var every = new SharedSink();
        Log.AddThreadSink(mine);
        Log.AddSink(every);
        try
        {
            Log.Warning(here);
            var other = new Thread(() => Log.Error(there));
            other.Start();
            other.Join();
        }
        finally
        {
            Log.RemoveSink(every);
            Log.RemoveThreadSink(mine);
        }
        Log.Info(after);

        Assert.Equal(new[] { (LogLevel.Warning, here) }, mine.entries);
        // Other tests write beside this one, so the process-wide sink may hear more.
        Assert.Contains(here, every.lines);
        Assert.Contains(there, every.lines);
        Assert.DoesNotContain(after, every.lines);
    }
}
