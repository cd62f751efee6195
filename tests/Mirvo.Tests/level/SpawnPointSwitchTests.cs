using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;
using static Mirvo.Game.Player.Direction;

namespace Mirvo.Tests.Level;

public class SpawnPointSwitchTests
{
    [Fact]
    public void A_spawn_point_switch_is_down_exactly_while_the_spawn_point_lies_on_it()
    {
        using var level = new SwitchLevel("..@.P.p");
        var sw = level.Switch('P');
        var wall = new Cell(6, 0);

        level.Throw(RIGHT, 2);
        Assert.True(sw.active);
        Assert.False(WallObject.IsWallAt(wall));

        // Thrown elsewhere: it first comes back into the character, away from the switch.
        level.Throw(LEFT, 2);
        Assert.Equal(new Cell(0, 0), level.spawnPoint.tilePosition);
        Assert.False(sw.active);
        Assert.True(WallObject.IsWallAt(wall));
        Assert.Equal(2, level.Count(SwitchToggled));

        // The character stepping on it leaves it alone.
        level.Step(RIGHT, RIGHT);
        Assert.Equal(new Cell(4, 0), level.player.playerPos);
        Assert.False(sw.active);

        // Thrown from there, it is judged on its way back into the character (on the switch)
        // and again where it lands (off it): down, then up.
        level.messages.Clear();
        level.Throw(RIGHT, 1);
        Assert.Equal(new Cell(5, 0), level.spawnPoint.tilePosition);
        Assert.Equal(2, level.Count(SwitchToggled));
        Assert.False(sw.active);
    }

    [Fact]
    public void A_wall_rising_on_the_spawn_point_dissolves_it()
    {
        using var level = new SwitchLevel("@A.a");
        level.Step(RIGHT);
        level.Throw(RIGHT, 2);
        Assert.Equal(new Cell(3, 0), level.spawnPoint.tilePosition);

        level.Step(LEFT, RIGHT);
        level.host.Frames(1);
        Assert.Equal(SpawnPointState.Dissolving, level.spawnPoint.state);
    }
}
