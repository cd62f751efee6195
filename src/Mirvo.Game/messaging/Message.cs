namespace Mirvo.Game.Messaging;

// What travels through the hub. Posters either fill both fields at once or
// create an empty message and set them afterwards, so both stay writable.
public class Message
{
    public MessageType type;

    // A scene component, a small record made for this message, or a boxed
    // value (cell, integer, text, 2D position, truth value); receivers cast it
    // to the kind their message type carries.
    public object? data;

    public Message()
    {
    }

    public Message(MessageType type, object? data)
    {
        this.type = type;
        this.data = data;
    }
}
