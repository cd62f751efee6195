namespace Mirvo.Game.Messaging;

// Raised by the hub for subscription errors, and by its static forwarders
// when there is no hub to reach.
public class MessagingException : Exception
{
    public MessagingException()
    {
    }

    public MessagingException(string? message)
        : base(message)
    {
    }

    public MessagingException(string? message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
