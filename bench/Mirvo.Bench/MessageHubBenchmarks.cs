using BenchmarkDotNet.Attributes;
using Mirvo.Game.Messaging;

namespace Mirvo.Bench;

/// <summary>
/// One message to three subscribers, delivered at once or queued and drained as the
/// game manager does every frame. The message is made once: the figures are the hub's own.
/// </summary>
[MemoryDiagnoser]
public class MessageHubBenchmarks
{
    private const int Deliveries = 1_000;
    private readonly MessageHub hub = new();
    private readonly Message message = new(MessageType.PlayerMoved, null);
    private int heard;

    [GlobalSetup]
    public void Setup()
    {
        hub._StartListening(MessageType.PlayerMoved, _ => heard++, MethodPriority.Filter, false);
        hub._StartListening(MessageType.PlayerMoved, _ => heard++, MethodPriority.Default, false);
        hub._StartListening(MessageType.PlayerMoved, _ => heard++, MethodPriority.AfterUI, false);
        hub.BroadcastImmediate(message);
    }

    [Benchmark(OperationsPerInvoke = Deliveries)]
    public int Immediate()
    {
        for (int i = 0; i < Deliveries; i++) hub.BroadcastImmediate(message);
        return heard;
    }

    [Benchmark(OperationsPerInvoke = Deliveries)]
    public int Queued()
    {
        for (int i = 0; i < Deliveries; i++)
        {
            hub._PushQueue(message);
            hub.Drain();
        }
        return heard;
    }
}
