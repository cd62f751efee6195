using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Support;

/// <summary>
/// Keeps an entry for every message the hub delivers of the given kinds (all of them
/// unless told), made from the message and the frame it was delivered in.
/// </summary>
public sealed class MessageRecorder<T>
{
    public readonly List<T> messages = new();

    public MessageRecorder(World world, MessageHub hub, Func<long, Message, T> entry, IEnumerable<MessageType>? types = null, MethodPriority priority = MethodPriority.PreFilter, bool persist = true)
    {
        foreach (var type in types ?? Enum.GetValues<MessageType>())
        {
            hub._StartListening(type, m => messages.Add(entry(world.clock.frameCount, m)), priority, persist);
        }
    }
}
