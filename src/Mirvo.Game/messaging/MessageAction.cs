namespace Mirvo.Game.Messaging;

// One subscription of a handler to one message type. The hub tells records
// apart by reference, and handlers apart by delegate equality (same receiver,
// same method), so a freshly built delegate finds its subscription again.
public class MessageAction
{
    public readonly Action<Message> the_action;

    // A MethodPriority value; kept as a plain int so records sort by number.
    public readonly int priority;

    // Survives the hub's flush at a scene change.
    public readonly bool persist;

    public MessageAction(Action<Message> the_action, int priority, bool persist)
    {
        this.the_action = the_action;
        this.priority = priority;
        this.persist = persist;
    }

    // The flush keeps persistent subscriptions as fresh copies.
    public MessageAction(MessageAction other)
    {
        ArgumentNullException.ThrowIfNull(other);
        the_action = other.the_action;
        priority = other.priority;
        persist = other.persist;
    }

    // Read like a field by the callers, hence a property rather than a method.
    public Action<Message> action => the_action;

    public void Invoke(Message m) => the_action(m);
}
