using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;
using static Mirvo.Game.Player.Direction;

namespace Mirvo.Tests.Level;

public class ToggleTests
{
    [Fact]
    public void Each_step_onto_a_switch_toggles_it_and_stepping_off_does_nothing()
    {
        using var level = new SwitchLevel("@A.a");
        var sw = level.Switch('A');
        var wall = level.Wall('a');
        var cell = new Cell(3, 0);
        Assert.True(WallObject.IsWallAt(cell));

        level.Step(RIGHT);
        Assert.True(sw.active);
        Assert.False(WallObject.IsWallAt(cell));
        Assert.False(wall.The_renderer!.enabled);
        Assert.True(wall.loweredRenderer!.enabled);
        Assert.Same(sw.switchActiveSprite, sw.the_renderer!.sprite);
        Assert.Equal(1, level.Count(SwitchToggled));

        level.Step(RIGHT, RIGHT);
        Assert.Equal(new Cell(3, 0), level.player.playerPos);
        Assert.True(sw.active);
        Assert.Equal(1, level.Count(SwitchToggled));

        // Back on: the walls come up again, and the spawn point hears of it.
        level.Step(LEFT, LEFT);
        Assert.False(sw.active);
        Assert.True(WallObject.IsWallAt(cell));
        Assert.True(wall.The_renderer.enabled);
        Assert.Same(sw.switchNotActiveSprite, sw.the_renderer.sprite);
        Assert.Equal(2, level.Count(SwitchToggled));
        Assert.Equal(new object?[] { wall }, level.messages.Where(m => m.type == WallActivated).Select(m => m.data));
    }

    [Fact]
    public void A_raised_wall_stops_the_character()
    {
        using var level = new SwitchLevel("@a.");
        level.Step(RIGHT);
        Assert.Equal(new Cell(0, 0), level.player.playerPos);
    }

    [Theory]
    [InlineData(EnemyMoved, true)]
    [InlineData(EnemyTeleported, false)]
    public void An_enemy_toggles_a_switch_it_steps_onto_but_not_one_it_is_teleported_onto(Mirvo.Game.Messaging.MessageType kind, bool toggles)
    {
        using var level = new SwitchLevel("@..A.a");
        var enemy = level.EnemyAt(new Cell(2, 0));
        level.EnemyStep(enemy, new Cell(3, 0), kind);
        level.host.Frames(1);
        Assert.Equal(toggles, level.Switch('A').active);
        Assert.Equal(!toggles, WallObject.IsWallAt(new Cell(5, 0)));
        Assert.Equal(toggles ? 1 : 0, level.Count(SwitchToggled));
    }

    [Fact]
    public void A_respawn_on_a_switch_toggles_it_but_the_spawn_point_landing_there_does_not()
    {
        using var level = new SwitchLevel("L@.A.a");
        var sw = level.Switch('A');
        level.Throw(RIGHT, 2);
        Assert.Equal(new Cell(3, 0), level.spawnPoint.tilePosition);
        Assert.Equal(1, level.Count(SpawnPointReachedTile));
        Assert.False(sw.active);

        level.Step(LEFT);
        level.host.FramesUntil(() => level.Count(PlayerRespawned) > 0, 100);
        level.host.Frames(1);
        Assert.Equal(new Cell(3, 0), level.player.playerPos);
        Assert.True(sw.active);
        Assert.False(WallObject.IsWallAt(new Cell(5, 0)));
    }
}
