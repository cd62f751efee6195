using System.Numerics;
using Mirvo.Game.Animation;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Player;

public class StepAnimationTests
{
    public static TheoryData<string, float, float[], int> Timings => new()
    {
        // 10 fixed steps: five stretching, five catching up, the end one step later.
        { "the default step", 0.2f, new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, 10 },
        // 9 steps split 4.5/4.5 round to the even 4 and 4: the step takes 8, not 9.
        { "an odd count", 0.18f, new[] { 0f, 1f / 3f, 2f / 3f, 1f }, 8 },
        // A half of one step writes its target.
        { "one step per half", 0.04f, new[] { 1f }, 2 },
        // Shorter than half a fixed step: begins and ends inside the call, the character stays.
        { "no steps at all", 0.005f, Array.Empty<float>(), 0 },
    };

    [Theory]
    [MemberData(nameof(Timings))]
    public void A_step_places_the_character_in_its_second_half_and_ends_one_fixed_step_later(string why, float duration, float[] offsets, int endFrame)
    {
        using var f = new PlayerFixture("@..");
        f.animation.moveDuration = duration;
        f.animation.moveCurvePart2 = EasingCurve.linear01;
        var start = f.player.transform.position;
        long f0 = f.frame;

        f.player.Move(Direction.RIGHT);

        var inCall = f.Types(MessageType.PlayerMoveAnimationStateUpdated, MessageType.PlayerMoved);
        if (endFrame == 0)
        {
            Assert.Equal(new[] { MessageType.PlayerMoveAnimationStateUpdated, MessageType.PlayerMoveAnimationStateUpdated, MessageType.PlayerMoved }, inCall);
            Assert.Equal(new[] { Alive }, f.Stack);
        }
        else
        {
            // The overlay is on before Move announces the step, so input is refused at once.
            Assert.Equal(new[] { MessageType.PlayerMoveAnimationStateUpdated, MessageType.PlayerMoved }, inCall);
            Assert.True(f.animation.moving, why);
            Assert.Equal(new[] { Alive, PlayingMoveAnimation }, f.Stack);
        }

        f.host.Frames(endFrame + 3);

        var lerps = f.messages.Where(m => m.type == MessageType.LerpPlayerPosition).ToList();
        Assert.Equal(offsets.Length, lerps.Count);
        for (int i = 0; i < offsets.Length; i++)
        {
            var p = (Vector2)lerps[i].data!;
            Assert.Equal(start.X + offsets[i], p.X, 4);
            Assert.Equal(start.Y, p.Y, 4);
        }
        var ends = f.messages.Where(m => m.type == MessageType.PlayerMoveAnimationStateUpdated && (bool)m.data! == false).ToList();
        Assert.Single(ends);
        Assert.Equal(f0 + endFrame, ends[0].frame);
        if (lerps.Count > 0)
        {
            // Consecutive fixed steps, the last one step before the end.
            Assert.Equal(Enumerable.Range(0, lerps.Count).Select(i => ends[0].frame - lerps.Count + i), lerps.Select(l => l.frame));
        }
        Assert.False(f.animation.moving);
        Assert.Equal(new[] { Alive }, f.Stack);
        Assert.Equal(start.X + (offsets.Length > 0 ? 1f : 0f), f.player.transform.position.X, 4);
    }

    [Fact]
    public void A_new_step_cuts_the_running_one_off_which_then_reports_nothing()
    {
        using var f = new PlayerFixture("@...");
        f.player.Move(Direction.RIGHT);
        f.host.Frames(3);
        f.animation.ExecuteMove(Direction.RIGHT);
        f.host.Frames(15);

        var updates = f.messages.Where(m => m.type == MessageType.PlayerMoveAnimationStateUpdated).Select(m => (bool)m.data!).ToList();
        Assert.Equal(new[] { true, true, false }, updates);
        Assert.Equal(5, f.Count(MessageType.LerpPlayerPosition));
        Assert.Equal(new[] { Alive }, f.Stack);
    }
}
