namespace Mirvo.Game.Messaging;

// The answer of a reply handler, handed to the poster's callback.
public class MessageReturnType
{
    public readonly object? data;

    public MessageReturnType(object? data)
    {
        this.data = data;
    }
}
