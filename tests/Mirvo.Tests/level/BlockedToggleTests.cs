using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;
using static Mirvo.Game.Player.Direction;

namespace Mirvo.Tests.Level;

public class BlockedToggleTests
{
    // The character lowers both walls of switch A and walks onto the first.
    private static SwitchLevel Lowered()
    {
        var level = new SwitchLevel("A@aa");
        level.Step(LEFT, RIGHT, RIGHT);
        Assert.Equal(new Cell(2, 0), level.player.playerPos);
        level.messages.Clear();
        return level;
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void Walls_do_not_rise_on_the_character_or_an_enemy_who_play_the_blocking_animation_instead(bool characterOnWall, bool enemyOnWall)
    {
        using var level = Lowered();
        var sw = level.Switch('A');
        var walls = level.Walls('a');
        var underCharacter = walls.Single(w => w.tilemapPosition == new Cell(2, 0));
        if (!characterOnWall) level.Step(LEFT);
        if (enemyOnWall) level.EnemyAt(new Cell(3, 0));
        level.messages.Clear();
        level.host.log.Clear();

        sw.Toggle();
        level.host.Frames(1);

        Assert.True(sw.active);
        Assert.All(walls, w => Assert.False(WallObject.IsWallAt(w.tilemapPosition)));
        Assert.Equal(0, level.Count(SwitchToggled));
        Assert.Equal(0, level.Count(WallActivated));
        Assert.Equal(enemyOnWall, level.host.log.Contains(LogLevel.Info, "Block wall:"));
        // The character's squash shows the wall that could not rise, then hides it again.
        Assert.Equal(characterOnWall, underCharacter.The_renderer!.enabled);
        level.host.Frames(40);
        Assert.False(underCharacter.The_renderer.enabled);
        Assert.Equal(System.Numerics.Vector3.One, level.player.MirvoAnimation!.root_bones!.localScale);
    }

    [Fact]
    public void Once_the_way_is_clear_the_same_switch_raises_its_walls()
    {
        using var level = Lowered();
        var sw = level.Switch('A');
        sw.Toggle();
        level.host.Frames(40);
        level.Step(LEFT);
        sw.Toggle();
        level.host.Frames(1);
        Assert.False(sw.active);
        Assert.All(level.Walls('a'), w => Assert.True(WallObject.IsWallAt(w.tilemapPosition)));
        Assert.Equal(1, level.Count(SwitchToggled));
    }
}
