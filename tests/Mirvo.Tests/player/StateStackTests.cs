using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Game.Player.PlayerController.PlayerStates;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Player;

public class StateStackTests
{
    private static PlayerController With(params States[] stack)
    {
        var p = new PlayerController();
        foreach (var s in stack) p.stateStack.Push(s);
        return p;
    }

    [Fact]
    public void An_empty_stack_reads_as_dead_and_popping_it_changes_nothing()
    {
        var stack = new StackedList<States>();
        Assert.Equal(Dead, stack.Peek());
        Assert.Equal(Dead, stack.Pop());
        Assert.Equal(0, stack.Count);
        Assert.Equal(Dead, With().state);

        // Removing what is not there must not lower the height: Peek would then read past the list.
        stack.Push(Alive);
        Assert.False(stack.Remove(PlayingMoveAnimation));
        Assert.Equal(1, stack.Count);
        Assert.Equal(Alive, stack.Peek());
    }

    public static TheoryData<States[], States, States[]> Writes => new()
    {
        // A state already anywhere in the stack is not written again.
        { new[] { Alive }, Alive, new[] { Alive } },
        { new[] { Alive, PlayingMoveAnimation }, Alive, new[] { Alive, PlayingMoveAnimation } },
        { new[] { Alive, Suspended }, Alive, new[] { Alive, Suspended } },
        // A plain base state is replaced.
        { new States[0], Alive, new[] { Alive } },
        { new[] { Alive }, Locked, new[] { Locked } },
        // Under a running step or a pause, the base state below is replaced.
        { new[] { Alive, PlayingMoveAnimation }, Dead, new[] { Dead, PlayingMoveAnimation } },
        { new[] { Alive, Suspended }, Locked, new[] { Locked, Suspended } },
        { new[] { Suspended }, Alive, new[] { Alive, Suspended } },
        // A step overlay with nothing under it is simply replaced.
        { new[] { PlayingMoveAnimation }, Alive, new[] { Alive } },
    };

    [Theory]
    [MemberData(nameof(Writes))]
    public void Writing_a_state_follows_the_stack_rules(States[] before, States value, States[] after)
    {
        var p = With(before);
        p.state = value;
        Assert.Equal(after, p.stateStack.list);
        Assert.Equal(after.Length, p.stateStack.Count);
    }

    [Fact]
    public void A_pause_during_a_step_keeps_both_overlays_and_they_come_off_in_any_order()
    {
        var p = With(Alive);
        p.OnAnimationStateUpdated(new Message(MessageType.PlayerMoveAnimationStateUpdated, true));
        p.OnGamePaused(new Message(MessageType.GamePaused, null));
        p.OnGamePaused(new Message(MessageType.GamePaused, null));
        Assert.Equal(new[] { Alive, PlayingMoveAnimation, Suspended }, p.stateStack.list);

        // The step ends under the pause.
        p.OnAnimationStateUpdated(new Message(MessageType.PlayerMoveAnimationStateUpdated, false));
        Assert.Equal(new[] { Alive, Suspended }, p.stateStack.list);

        p.OnGameUnpaused(new Message(MessageType.GameUnpaused, null));
        p.OnGameUnpaused(new Message(MessageType.GameUnpaused, null));
        Assert.Equal(new[] { Alive }, p.stateStack.list);

        // Unpausing takes only a pause that lies on top.
        p.OnGamePaused(new Message(MessageType.GamePaused, null));
        p.OnAnimationStateUpdated(new Message(MessageType.PlayerMoveAnimationStateUpdated, true));
        p.OnGameUnpaused(new Message(MessageType.GameUnpaused, null));
        Assert.Equal(new[] { Alive, Suspended, PlayingMoveAnimation }, p.stateStack.list);
    }
}
