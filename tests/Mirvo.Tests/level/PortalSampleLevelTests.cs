using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.Level;

public class PortalSampleLevelTests
{
    private static string LevelFile(string name) => Path.Combine(ResourceStore.FindContentRoot()!, "levels", name + ".tmx");

    [Theory]
    [InlineData("0-01")]
    [InlineData("0-02")]
    [InlineData("0-03")]
    [InlineData("3-01")]
    public void Each_sample_level_has_its_goal_on_its_only_Target_tile(string name)
    {
        using var game = new TestGame();
        PortalLevel.Load(game, LevelFile(name));
        var goal = Assert.Single(game.world.FindObjectsOfType<GoalObject>());
        var targets = game.gm.tilemap!.AllTiles().Where(t => t.Value.name == TileNames.Target).Select(t => t.Key);
        Assert.Equal(new[] { goal.tilemapPosition }, targets);
    }

    [Fact]
    public void The_portal_level_is_won_by_walking_through_its_portal()
    {
        using var game = new TestGame();
        var host = PortalLevel.Load(game, LevelFile("3-01"));
        int won = 0;
        MessageHub.StartListening(MessageType.LevelWon, m => won++);
        host.Frames(1);
        var player = game.gm.player!;

        foreach (var dir in new[] { Direction.RIGHT, Direction.RIGHT, Direction.RIGHT, Direction.DOWN, Direction.DOWN, Direction.RIGHT, Direction.RIGHT, Direction.RIGHT })
        {
            Assert.Equal(PlayerController.PlayerStates.Alive, player.state);
            player.Move(dir);
            host.FramesUntil(() => player.state != PlayerController.PlayerStates.PlayingMoveAnimation, 60);
        }

        Assert.Equal(1, won);
        Assert.Equal(PlayerController.PlayerStates.Locked, player.state);
        Assert.Empty(host.log.Lines(LogLevel.Error));
    }
}
