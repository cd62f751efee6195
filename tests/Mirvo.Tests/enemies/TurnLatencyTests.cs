using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

/// <summary>
/// The enemies' wait and their step are counted on the same fixed steps, so at any frame
/// rate the turn ends on the same fixed step after the character's, and the character
/// takes input again in the frame that holds it: no more than one frame after the animation.
/// </summary>
public class TurnLatencyTests
{
    // 15 fixed steps of waiting (0.3 s), six of wind-up and six of glide; the end comes on the next.
    private const int TurnFixedSteps = 27;

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    [InlineData(50)]
    public void The_turn_ends_on_its_fixed_step_and_input_is_back_within_a_frame(int fps)
    {
        using var level = new EnemyLevel("@.....", ".>....");
        level.host.frameTime = 1f / fps;
        var clock = level.world.clock;
        long? endedOnStep = null;
        level.gm.messageHub!._StartListening(MessageType.AllEnemiesMoved, _ => endedOnStep = clock.fixedStepCount, MethodPriority.AfterUI, false);

        // Several turns, so the step falls at different points between two fixed steps.
        for (int turn = 0; turn < 4; turn++)
        {
            level.host.Frames(turn + 1);
            endedOnStep = null;
            long stepAt = clock.fixedStepCount, timeAt = clock.timeTicks;
            level.player.Move(turn % 2 == 0 ? Direction.RIGHT : Direction.LEFT);
            Assert.True(EnemyController.AreEnemiesMoving);
            int frames = level.host.FramesUntil(() => !EnemyController.AreEnemiesMoving && level.player.state == PlayerController.PlayerStates.Alive, 400);

            Assert.Equal(TurnFixedSteps, endedOnStep - stepAt);
            double latency = (clock.timeTicks - timeAt) / (double)GameClock.TicksPerSecond;
            double animation = TurnFixedSteps * clock.fixedDeltaTime;
            Assert.True(latency <= animation + level.host.frameTime + 1e-6, $"{fps} fps, turn {turn}: input back after {latency * 1000:F1} ms, {frames} frames, for {animation * 1000:F0} ms of animation");
        }
    }
}
