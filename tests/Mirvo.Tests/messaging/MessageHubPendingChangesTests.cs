using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

// Subscribing and unsubscribing during a delivery.
public class MessageHubPendingChangesTests
{
    private const MessageType Kind = MessageType.PlayerMoved;
    private const MessageType Other = MessageType.LerpPlayerPosition;

    private readonly MessageHub hub = new();
    private readonly List<string> calls = [];

    private Listener Subscribe(string name, MethodPriority priority = MethodPriority.Default)
    {
        var listener = new Listener(name, calls);
        hub._StartListening(Kind, listener.Handler, priority, false);
        return listener;
    }

    private void Send(bool queued)
    {
        var msg = new Message(Kind, null);
        if (queued)
        {
            hub._PushQueue(msg);
            hub.Drain();
        }
        else
        {
            hub.BroadcastImmediate(msg);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Handler_unsubscribing_itself_finishes_and_gets_no_later_message(bool nextQueued)
    {
        Listener a = Subscribe("A", MethodPriority.Filter);
        Subscribe("B");
        a.onCall = _ =>
        {
            hub._StopListening(Kind, a.Handler);
            calls.Add("A finished");
        };

        hub.BroadcastImmediate(new Message(Kind, null));
        Assert.Equal(["A", "A finished", "B"], calls);

        calls.Clear();
        Send(nextQueued);
        Assert.Equal(["B"], calls);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Handler_subscribed_during_delivery_waits_for_the_next_message(bool nextQueued)
    {
        Listener a = Subscribe("A");
        Subscribe("B");
        a.onCall = _ =>
        {
            a.onCall = null;
            // Highest priority, so it would be hard to miss if it ran at once.
            hub._StartListening(Kind, new Listener("C", calls).Handler, MethodPriority.PreFilter, false);
        };

        hub.BroadcastImmediate(new Message(Kind, null));
        Assert.Equal(["A", "B"], calls);

        calls.Clear();
        Send(nextQueued);
        Assert.Equal(["C", "A", "B"], calls);
    }

    [Theory]
    // Appended behind B: the outer walk reaches it.
    [InlineData(MethodPriority.AfterUI, new[] { "A", "B", "N" })]
    // Sorted in front: every record moves one place on, so the outer walk
    // meets A a second time and never reaches N.
    [InlineData(MethodPriority.PreFilter, new[] { "A", "A", "B" })]
    public void Nested_broadcast_applies_a_subscription_to_the_outer_walk(MethodPriority priority, string[] expected)
    {
        Listener a = Subscribe("A");
        Subscribe("B");
        a.onCall = _ =>
        {
            a.onCall = null;
            hub._StartListening(Kind, new Listener("N", calls).Handler, priority, false);
            hub.BroadcastImmediate(new Message(Other, null));
        };

        hub.BroadcastImmediate(new Message(Kind, null));

        Assert.Equal(expected, calls);
    }

    [Fact]
    public void Nested_broadcast_applies_a_removal_to_the_outer_walk()
    {
        Listener a = Subscribe("A");
        Listener b = Subscribe("B");
        Subscribe("C");
        a.onCall = _ =>
        {
            hub._StopListening(Kind, b.Handler);
            hub.BroadcastImmediate(new Message(Other, null));
        };

        hub.BroadcastImmediate(new Message(Kind, null));

        Assert.Equal(["A", "C"], calls);
    }

    [Fact]
    public void Nested_broadcast_removing_every_subscriber_ends_the_outer_delivery_with_an_error()
    {
        Listener a = Subscribe("A");
        a.onCall = _ =>
        {
            hub._StopListening(Kind, a.Handler);
            hub.BroadcastImmediate(new Message(Other, null));
        };

        Assert.Throws<MessagingException>(() => hub.BroadcastImmediate(new Message(Kind, null)));

        // The hub is still usable: the type simply has no subscribers now.
        calls.Clear();
        hub.BroadcastImmediate(new Message(Kind, null));
        Assert.Empty(calls);
    }

    [Fact]
    public void Unsubscribing_and_subscribing_again_before_a_delivery_keeps_one_subscription()
    {
        Listener a = Subscribe("A");
        hub.BroadcastImmediate(new Message(Kind, null));

        hub._StopListening(Kind, a.Handler);
        hub._StartListening(Kind, a.Handler, MethodPriority.Default, false);
        calls.Clear();
        hub.BroadcastImmediate(new Message(Kind, null));
        hub.BroadcastImmediate(new Message(Kind, null));

        Assert.Equal(["A", "A"], calls);
    }

    [Fact]
    public void Unsubscribing_from_all_types_leaves_other_handlers()
    {
        var a = new Listener("A", calls);
        hub._StartListening(Kind, a.Handler, MethodPriority.Default, false);
        hub._StartListening(Other, a.Handler, MethodPriority.Default, false);
        Subscribe("B");
        hub.BroadcastImmediate(new Message(Kind, null));

        hub._UnsubscribeForAllMessageTypes(a.Handler);
        calls.Clear();
        hub.BroadcastImmediate(new Message(Kind, null));
        hub.BroadcastImmediate(new Message(Other, null));

        Assert.Equal(["B"], calls);
    }
}
