using System.Diagnostics.Tracing;

namespace Mirvo.FrameRate;

/// <summary>
/// Names what is being allocated: the runtime reports a sampled allocation (about every
/// 100 KB) with the type that crossed the mark, so over many frames the counts follow
/// where the bytes go. For finding sources, not for the figures.
/// </summary>
public sealed class AllocationTypes : EventListener
{
    private const EventKeywords GcKeyword = (EventKeywords)0x1;
    private readonly Dictionary<string, int> counts = new();
    private readonly object gate = new();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
        int i = e.PayloadNames.IndexOf("TypeName");
        if (i < 0 || e.Payload == null) return;
        string name = e.Payload[i] as string ?? "?";
        lock (gate) counts[name] = counts.GetValueOrDefault(name) + 1;
    }

    /// <summary>The types seen since the last call, most often first, then starts afresh.</summary>
    public string Drain()
    {
        lock (gate)
        {
            var lines = counts.OrderByDescending(p => p.Value).Select(p => $"    {p.Value,5}  {p.Key}");
            string text = counts.Count == 0 ? "    (no samples)" : string.Join("\n", lines);
            counts.Clear();
            return text;
        }
    }
}
