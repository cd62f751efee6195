using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Level;

public class PortalTests
{
    [Fact]
    public void The_character_goes_through_when_its_step_animation_ends_and_the_enemies_get_one_turn()
    {
        using var level = new PortalLevel(
            "......",
            "@A..B.");
        var enemy = level.AddEnemy(new Cell(0, 1), Direction.RIGHT);
        var a = level.CellOf('A');
        var b = level.CellOf('B');

        level.player.Move(Direction.RIGHT);
        Assert.Equal(EnemyStates.Moving, enemy.state);
        Assert.True(level.Portal('A').tpPlayerNext);
        level.FramesUntil(MessageType.PlayerTeleported);

        var animationEnd = level.messages.Last(m => m.type == MessageType.PlayerMoveAnimationStateUpdated && m.data is false);
        Assert.Equal(animationEnd.frame, level.FrameOf(MessageType.PlayerTeleported));
        var arrival = (PlayerMoveData)level.messages.Single(m => m.type == MessageType.PlayerTeleported).data!;
        Assert.Equal((a, b), (arrival.ogPos, arrival.targetPos));
        Assert.Equal(b, level.player.playerPos);
        Assert.Equal(level.gm.CellWorldPosition(b), level.player.transform.position);
        Assert.False(level.Portal('A').tpPlayerNext);

        level.host.FramesUntil(level.Settled, 200);
        Assert.Equal(1, level.Count(MessageType.PlayerMoved));
        Assert.Equal(new Cell(1, 1), enemy.currentTilePosition);
        Assert.Equal(b, level.player.playerPos);
    }

    [Theory]
    // Standing boxed in on the target portal, or stepping onto it after the character arrived.
    [InlineData(3, 0, Direction.RIGHT)]
    [InlineData(3, 1, Direction.DOWN)]
    public void The_character_arriving_through_a_portal_can_be_eaten(int enemyX, int enemyY, Direction walk)
    {
        using var level = new PortalLevel(
            "   .. ",
            "@A#B# ");
        level.AddEnemy(new Cell(enemyX, enemyY), walk);

        level.player.Move(Direction.RIGHT);
        level.FramesUntil(MessageType.LevelFailed, 300);

        Assert.Equal(level.CellOf('B'), level.player.playerPos);
        Assert.Equal(PlayerController.PlayerStates.Locked, level.player.state);
    }

    [Theory]
    // The enemy walks right into A. A, B in the map's order: B, handling the same
    // EnemyMoved after A, sees the enemy arrive on its cell and must not send it back.
    [InlineData("......|.A..B.|@.....")]
    [InlineData("....B.|.A....|@.....")]
    public void An_enemy_ending_its_move_on_a_portal_is_sent_to_the_target_once_and_walks_on_from_there(string map)
    {
        using var level = new PortalLevel(map.Split('|'));
        var b = level.CellOf('B');
        var enemy = level.AddEnemy(level.CellOf('A') - new Cell(1, 0), Direction.RIGHT);

        level.Step(Direction.RIGHT);
        Assert.Equal(b, enemy.currentTilePosition);
        Assert.Contains(enemy.luid, PortalController.enemiesTeleported);
        level.FramesUntil(MessageType.EnemyTeleported);
        Assert.Empty(PortalController.enemiesTeleported);

        level.host.FramesUntil(level.Settled, 100);
        level.Step(Direction.RIGHT);
        Assert.Equal(b + new Cell(1, 0), enemy.currentTilePosition);
        Assert.Equal(1, level.Count(MessageType.EnemyTeleported));
    }

    [Fact]
    public void A_level_reset_during_the_step_into_a_portal_sends_nobody_through_later()
    {
        using var level = new PortalLevel(
            "A.B",
            "@..");
        level.player.Move(Direction.UP);
        MessageHub.PushQueue(new Message(MessageType.ResetLevel, null));
        level.host.Frames(30);
        Assert.Equal(0, level.Count(MessageType.PlayerTeleported));

        // The interface's fade, which brings the level back, is played out by hand here.
        MessageHub.PushQueue(new Message(MessageType.LevelBeingReset, null));
        MessageHub.PushQueue(new Message(MessageType.LevelReinitialized, null));
        level.host.Frames(2);
        Assert.Equal(new Cell(0, 0), level.player.playerPos);
        Assert.Equal(PlayerController.PlayerStates.Alive, level.player.state);

        level.Step(Direction.RIGHT);

        Assert.Equal(0, level.Count(MessageType.PlayerTeleported));
        Assert.Equal(new Cell(1, 0), level.player.playerPos);
    }

    [Fact]
    public void Path_search_walks_around_portals_and_never_ends_on_one()
    {
        using var level = new PortalLevel(
            "....B",
            "@.A..");
        Assert.Equivalent(new[] { level.CellOf('A'), level.CellOf('B') }, PortalController.tilesWithPortals, strict: true);

        Assert.True(level.gm.FindPathByAStar(new Cell(0, 0), new Cell(4, 0), out var path));
        Assert.DoesNotContain(level.CellOf('A'), path);
        Assert.Equal(6, path.Count);
        Assert.False(level.gm.FindPathByAStar(new Cell(0, 0), level.CellOf('A'), out path));
        Assert.Empty(path);
    }
}
