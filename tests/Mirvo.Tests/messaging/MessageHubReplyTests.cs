using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

public class MessageHubReplyTests
{
    private const MessageType Kind = MessageType.SwitchToggled;

    private readonly MessageHub hub = new();
    private readonly List<string> calls = [];

    private void SubscribeReply(string name, bool persist = false) =>
        hub._StartListening(
            Kind,
            m =>
            {
                calls.Add(name);
                return new MessageReturnType(name + " answers " + m.data);
            },
            MethodPriority.Default,
            persist);

    private Action<MessageReturnType> Callback(string name) => r => calls.Add(name + " got " + r.data);

    [Fact]
    public void Second_reply_subscriber_without_a_callback_left_raises_after_the_first_was_served()
    {
        SubscribeReply("R1");
        SubscribeReply("R2");
        hub._PushReturnQueue(new Message(Kind, "m"), Callback("cb"));

        var error = Assert.Throws<MessagingException>(hub.Drain);

        Assert.Equal(
            "You tried to dequeue a message with a callback but there was no callback function registered.",
            error.Message);
        Assert.Equal(["R1", "cb got R1 answers m", "R2"], calls);
        Assert.Empty(hub.messageReturnQueue);
    }

    [Fact]
    public void Callback_of_an_unanswered_message_serves_the_next_message_of_its_type()
    {
        hub._PushReturnQueue(new Message(Kind, "m1"), Callback("cb1"));
        hub.Drain();
        Assert.Empty(calls);

        SubscribeReply("R");
        hub._PushReturnQueue(new Message(Kind, "m2"), Callback("cb2"));
        hub.Drain();

        Assert.Equal(["R", "cb1 got R answers m2"], calls);
        Assert.Single(hub.returningMessageFunctionPointers[Kind]);
    }

    [Fact]
    public void Flush_leaves_the_reply_side_alone()
    {
        SubscribeReply("R", persist: false);
        hub._PushReturnQueue(new Message(Kind, "m"), Callback("cb"));

        hub.Flush();
        hub.Drain();

        Assert.Equal(["R", "cb got R answers m"], calls);
    }
}
