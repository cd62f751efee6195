using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

// A receiver with one handler method, logging its name into a shared call log.
// Handler builds a new delegate on every read, as game components do when they
// unsubscribe, so the hub must recognise handlers by receiver and method.
public sealed class Listener
{
    private readonly string name;
    private readonly List<string> calls;

    // Runs after the call is logged, to act on the hub mid-delivery.
    public Action<Message>? onCall;

    public Listener(string name, List<string> calls)
    {
        this.name = name;
        this.calls = calls;
    }

    public Action<Message> Handler => OnMessage;

    public void OnMessage(Message m)
    {
        calls.Add(m.data is null ? name : name + ":" + m.data);
        onCall?.Invoke(m);
    }
}
