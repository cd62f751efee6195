using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using static Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Level;

public class GoalTests
{
    [Theory]
    [InlineData("@T.")]
    [InlineData("@G.")]  // a goal on plain floor puts the Target tile under itself
    public void Stepping_onto_the_goal_wins_at_the_end_of_that_frame_and_locks_the_player(string row)
    {
        using var level = new PortalLevel("...", row);
        var enemy = level.AddEnemy(new Cell(0, 1), Direction.RIGHT);
        EnemyStates? enemyWhenWon = null;
        MessageHub.StartListening(MessageType.LevelWon, m => enemyWhenWon = enemy.state);
        var goal = new Cell(1, 0);
        Assert.Equal("Target", level.gm.tilemap!.TileAt(goal)!.name);

        long stepFrame = level.StepInFrame(Direction.RIGHT);

        Assert.Equal(new[] { MessageType.PlayerMoved, MessageType.LevelWon }, level.Types(MessageType.PlayerMoved, MessageType.LevelWon));
        Assert.Equal(stepFrame, level.FrameOf(MessageType.LevelWon));
        Assert.Equal(EnemyStates.Moving, enemyWhenWon);
        Assert.Equal(new[] { Locked, PlayingMoveAnimation }, level.player.stateStack.list);

        level.host.FramesUntil(() => !level.player.stateStack.Contains(PlayingMoveAnimation), 40);
        Assert.Equal(new[] { Locked }, level.player.stateStack.list);
        Assert.Equal(1, level.Count(MessageType.LevelWon));
    }

    [Fact]
    public void Arriving_on_the_goal_through_a_portal_does_not_win()
    {
        using var level = new PortalLevel("@.T");
        level.player.Teleport(new Cell(2, 0));
        level.host.Frames(30);

        Assert.Equal(new Cell(2, 0), level.player.playerPos);
        Assert.Equal(1, level.Count(MessageType.PlayerTeleported));
        Assert.Equal(0, level.Count(MessageType.LevelWon));
        Assert.Equal(Alive, level.player.state);
    }
}
