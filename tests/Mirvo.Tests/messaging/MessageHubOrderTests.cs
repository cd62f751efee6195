using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Messaging;

public class MessageHubOrderTests
{
    private const MessageType Kind = MessageType.LevelBeingReset;

    [Theory]
    // Subscription order as given; expected calls as indices into it.
    [InlineData(new[] { MethodPriority.Default, MethodPriority.Filter }, new[] { 1, 0 })]
    [InlineData(
        new[] { MethodPriority.AfterUI, MethodPriority.UpdateUI, MethodPriority.Default, MethodPriority.Filter, MethodPriority.PreFilter },
        new[] { 4, 3, 2, 1, 0 })]
    [InlineData(
        new[] { MethodPriority.UpdateUI, MethodPriority.PreFilter, MethodPriority.AfterUI, MethodPriority.Default, MethodPriority.Filter },
        new[] { 1, 4, 3, 0, 2 })]
    [InlineData(new[] { MethodPriority.Default, MethodPriority.Default, MethodPriority.Default }, new[] { 0, 1, 2 })]
    // The game manager's early (Filter) and late (AfterUI) reset handlers
    // around the level objects' Default ones.
    [InlineData(
        new[] { MethodPriority.Default, MethodPriority.AfterUI, MethodPriority.Default, MethodPriority.Filter, MethodPriority.Default },
        new[] { 3, 0, 2, 4, 1 })]
    public void Subscribers_are_called_by_priority_then_subscription_order(MethodPriority[] priorities, int[] expected)
    {
        var hub = new MessageHub();
        var calls = new List<string>();
        for (int i = 0; i < priorities.Length; i++)
        {
            hub._StartListening(Kind, new Listener(i.ToString(), calls).Handler, priorities[i], false);
        }

        hub.BroadcastImmediate(new Message(Kind, null));

        Assert.Equal(Array.ConvertAll(expected, i => i.ToString()), calls);
    }

    [Fact]
    public void Later_activation_of_equal_priority_runs_after_the_active_ones()
    {
        var hub = new MessageHub();
        var calls = new List<string>();
        foreach (string name in new[] { "A", "B", "C" })
        {
            hub._StartListening(Kind, new Listener(name, calls).Handler, MethodPriority.Default, false);
        }
        hub.BroadcastImmediate(new Message(Kind, null));
        calls.Clear();

        // Subscribed later, but at a higher priority than E: E stays behind it.
        hub._StartListening(Kind, new Listener("E", calls).Handler, MethodPriority.AfterUI, false);
        hub._StartListening(Kind, new Listener("D", calls).Handler, MethodPriority.Default, false);
        hub.BroadcastImmediate(new Message(Kind, null));

        Assert.Equal(["A", "B", "C", "D", "E"], calls);
    }
}
