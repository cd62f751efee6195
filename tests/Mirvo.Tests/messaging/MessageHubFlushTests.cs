using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

public class MessageHubFlushTests
{
    private const MessageType Kind = MessageType.LevelInitialized;

    private readonly MessageHub hub = new();
    private readonly List<string> calls = [];

    private Listener Subscribe(string name, MethodPriority priority, bool persist)
    {
        var listener = new Listener(name, calls);
        hub._StartListening(Kind, listener.Handler, priority, persist);
        return listener;
    }

    [Fact]
    public void Flush_drops_queued_messages_and_keeps_persistent_subscriptions_active_and_pending()
    {
        Subscribe("kept", MethodPriority.Default, true);
        Subscribe("dropped", MethodPriority.Filter, false);
        hub.BroadcastImmediate(new Message(MessageType.None, null));
        // Still pending at the flush.
        Subscribe("keptPendingSame", MethodPriority.Default, true);
        Subscribe("droppedPending", MethodPriority.PreFilter, false);
        Subscribe("keptPendingFirst", MethodPriority.Filter, true);
        hub._PushQueue(new Message(Kind, "queued"));

        hub.Flush();
        hub.Drain();
        Assert.Empty(calls);

        hub.BroadcastImmediate(new Message(Kind, null));
        Assert.Equal(["keptPendingFirst", "kept", "keptPendingSame"], calls);
    }

    [Fact]
    public void Flush_leaves_a_type_with_only_non_persistent_subscribers_without_any()
    {
        Listener gone = Subscribe("gone", MethodPriority.Default, false);
        hub.BroadcastImmediate(new Message(Kind, null));

        hub.Flush();

        var error = Assert.Throws<MessagingException>(() => hub._StopListening(Kind, gone.Handler));
        Assert.Contains("noting is listening", error.Message);
    }

    [Fact]
    public void A_pending_removal_of_a_persistent_subscription_still_applies_after_the_flush()
    {
        Listener kept = Subscribe("kept", MethodPriority.Default, true);
        Listener other = Subscribe("other", MethodPriority.Default, true);
        hub.BroadcastImmediate(new Message(Kind, null));
        hub._StopListening(Kind, kept.Handler);

        hub.Flush();
        calls.Clear();
        hub.BroadcastImmediate(new Message(Kind, null));
        Assert.Equal(["other"], calls);

        // Subscribing again after the removal works as for any handler.
        hub._StartListening(Kind, kept.Handler, MethodPriority.Default, true);
        calls.Clear();
        hub.BroadcastImmediate(new Message(Kind, null));
        Assert.Equal(["other", "kept"], calls);
    }
}
