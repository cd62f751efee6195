using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

public class MessageHubSubscriptionErrorTests
{
    private const MessageType Kind = MessageType.LevelWon;

    private readonly MessageHub hub = new();
    private readonly List<string> calls = [];

    [Fact]
    public void Subscribing_a_pending_handler_again_is_refused_whatever_its_priority()
    {
        var a = new Listener("A", calls);
        hub._StartListening(Kind, a.Handler, MethodPriority.Default, false);

        var error = Assert.Throws<MessagingException>(
            () => hub._StartListening(Kind, a.Handler, MethodPriority.Filter, true));

        Assert.Equal("You are trying to add the same action to the same message type twice.", error.Message);
        // The same handler on another type is a separate subscription.
        hub._StartListening(MessageType.LevelFailed, a.Handler, MethodPriority.Default, false);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Unsubscribing_from_a_type_without_active_subscribers_is_refused(bool subscribedButPending)
    {
        var a = new Listener("A", calls);
        if (subscribedButPending)
        {
            hub._StartListening(Kind, a.Handler, MethodPriority.Default, false);
        }

        var error = Assert.Throws<MessagingException>(() => hub._StopListening(Kind, a.Handler));

        Assert.Equal(
            "You are trying to remove an action from message type MessageType.LevelWon. But noting is listening this message type.",
            error.Message);
    }

    [Fact]
    public void Unsubscribing_a_handler_the_type_does_not_hold_is_refused()
    {
        hub._StartListening(Kind, new Listener("B", calls).Handler, MethodPriority.Default, false);
        hub.BroadcastImmediate(new Message(Kind, null));

        var error = Assert.Throws<MessagingException>(
            () => hub._StopListening(Kind, new Listener("A", calls).Handler));

        Assert.StartsWith("You are trying to remove ", error.Message);
        Assert.Contains("Listener.OnMessage", error.Message);
        Assert.EndsWith(
            " from message MessageType.LevelWon but there is no such action assigned to this message",
            error.Message);
    }

    [Fact]
    public void Unsubscribing_twice_before_a_delivery_is_refused()
    {
        var a = new Listener("A", calls);
        hub._StartListening(Kind, a.Handler, MethodPriority.Default, false);
        hub.BroadcastImmediate(new Message(Kind, null));
        hub._StopListening(Kind, a.Handler);

        var error = Assert.Throws<MessagingException>(() => hub._StopListening(Kind, a.Handler));

        Assert.StartsWith("Messages of type: MessageType.LevelWon are allready removing action ", error.Message);
        Assert.Contains("OnMessage", error.Message);
    }

    [Fact]
    public void A_handler_is_found_by_receiver_and_method_not_by_delegate_instance()
    {
        var a = new Listener("A", calls);
        var twin = new Listener("A", calls);
        hub._StartListening(Kind, new Action<Message>(a.OnMessage), MethodPriority.Default, false);
        hub.BroadcastImmediate(new Message(Kind, null));

        // Same method on another receiver is a different handler.
        Assert.Throws<MessagingException>(() => hub._StopListening(Kind, new Action<Message>(twin.OnMessage)));
        hub._StopListening(Kind, new Action<Message>(a.OnMessage));
        calls.Clear();
        hub.BroadcastImmediate(new Message(Kind, null));

        Assert.Empty(calls);
    }
}
