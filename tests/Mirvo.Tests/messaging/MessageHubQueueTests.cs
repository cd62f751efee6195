using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

public class MessageHubQueueTests
{
    private readonly MessageHub hub = new();
    private readonly List<string> calls = [];

    [Fact]
    public void Drain_delivers_in_queue_order_including_messages_queued_meanwhile()
    {
        var lost = new Listener("lost", calls);
        var failed = new Listener("failed", calls);
        hub._StartListening(MessageType.PlayerLostAllLives, lost.Handler, MethodPriority.Default, false);
        hub._StartListening(MessageType.LevelFailed, failed.Handler, MethodPriority.Default, false);
        lost.onCall = m =>
        {
            if ((int)m.data! == 1)
            {
                hub._PushQueue(new Message(MessageType.PlayerLostAllLives, 3));
            }
        };

        hub._PushQueue(new Message(MessageType.PlayerLostAllLives, 1));
        hub._PushQueue(new Message(MessageType.LevelFailed, 2));
        hub.Drain();

        Assert.Equal(["lost:1", "failed:2", "lost:3"], calls);
        Assert.Empty(hub.messageQueue);
    }

    [Fact]
    public void Failing_handler_ends_its_delivery_and_leaves_the_rest_of_the_queue_for_the_next_drain()
    {
        const MessageType kind = MessageType.CorpseVanished;
        var first = new Listener("first", calls);
        hub._StartListening(kind, first.Handler, MethodPriority.Filter, false);
        hub._StartListening(kind, new Listener("second", calls).Handler, MethodPriority.Default, false);
        first.onCall = m =>
        {
            if ((int)m.data! == 1)
            {
                throw new InvalidOperationException("handler failed");
            }
        };
        hub._PushQueue(new Message(kind, 1));
        hub._PushQueue(new Message(kind, 2));

        // The hub catches nothing: the handler's own error comes out.
        var error = Assert.Throws<InvalidOperationException>(hub.Drain);
        Assert.Equal("handler failed", error.Message);
        Assert.Equal(["first:1"], calls);

        hub.Drain();
        Assert.Equal(["first:1", "first:2", "second:2"], calls);
    }
}
