using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

public class MessageHubForwarderTests
{
    private static void Handler(Message m)
    {
    }

    private static MessageReturnType ReplyHandler(Message m) => new(null);

    private static void Forward(string operation)
    {
        var msg = new Message(MessageType.LevelWon, null);
        switch (operation)
        {
            case "StartListening(msg, a, p, persist)":
                MessageHub.StartListening(MessageType.LevelWon, Handler, MethodPriority.Filter, true);
                break;
            case "StartListening(msg, a, p)":
                MessageHub.StartListening(MessageType.LevelWon, Handler, MethodPriority.Filter);
                break;
            case "StartListening(msg, a, persist)":
                MessageHub.StartListening(MessageType.LevelWon, Handler, true);
                break;
            case "StartListening(msg, a)":
                MessageHub.StartListening(MessageType.LevelWon, Handler);
                break;
            case "StartListeningWithReturn":
                MessageHub.StartListeningWithReturn(MessageType.LevelWon, ReplyHandler, MethodPriority.Default);
                break;
            case "StopListening":
                MessageHub.StopListening(MessageType.LevelWon, Handler);
                break;
            case "UnsubscribeForAllMessageTypes":
                MessageHub.UnsubscribeForAllMessageTypes(Handler);
                break;
            case "PushQueue":
                MessageHub.PushQueue(msg);
                break;
            case "PushReturnQueue":
                MessageHub.PushReturnQueue(msg, _ => { });
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(operation), operation, null);
        }
    }

    [Theory]
    [InlineData("StartListening(msg, a, p, persist)")]
    [InlineData("StartListening(msg, a, p)")]
    [InlineData("StartListening(msg, a, persist)")]
    [InlineData("StartListening(msg, a)")]
    [InlineData("StartListeningWithReturn")]
    [InlineData("StopListening")]
    [InlineData("UnsubscribeForAllMessageTypes")]
    [InlineData("PushQueue")]
    [InlineData("PushReturnQueue")]
    public void Forwarder_without_a_game_manager_raises_a_messaging_error_with_its_cause(string operation)
    {
        Assert.Null(GameManager.instance);

        var error = Assert.Throws<MessagingException>(() => Forward(operation));

        Assert.NotNull(error.InnerException);
        Assert.False(string.IsNullOrEmpty(error.Message));
    }
}
