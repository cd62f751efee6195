namespace Mirvo.Game.Messaging;

// A reply subscription: like MessageAction, but the handler answers the
// message. The hub uses it with MessageReturnType as the result.
public class MessageAction<TResult>
{
    public readonly Func<Message, TResult> the_action;

    // A MethodPriority value; kept as a plain int so records sort by number.
    public readonly int priority;

    // Survives the hub's flush at a scene change.
    public readonly bool persist;

    public MessageAction(Func<Message, TResult> the_action, int priority, bool persist)
    {
        this.the_action = the_action;
        this.priority = priority;
        this.persist = persist;
    }

    public MessageAction(MessageAction<TResult> other)
    {
        ArgumentNullException.ThrowIfNull(other);
        the_action = other.the_action;
        priority = other.priority;
        persist = other.persist;
    }

    // Read like a field by the callers, hence a property rather than a method.
    public Func<Message, TResult> action => the_action;

    public TResult Invoke(Message m) => the_action(m);
}
