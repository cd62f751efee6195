using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

public class EnemyLifecycleTests
{
    [Fact]
    public void Every_level_start_numbers_its_enemies_from_zero_and_the_list_holds_only_the_current_ones()
    {
        using var level = new EnemyLevel("@....", ">.<.^");
        Assert.Equal(new[] { 0, 1, 2 }, level.enemies.Select(e => e.luid));
        Assert.Equal(3, EnemyController.currentLUID);

        level.gm.LoadScene("L1", true, true);
        level.host.FramesUntil(() => level.gm.player != null && level.gm.player.state == PlayerController.PlayerStates.Alive, 10);
        Assert.Equal(new[] { 0, 1, 2 }, level.enemies.Select(e => e.luid));
        Assert.All(level.enemies, e => Assert.False(e.isDestroyed));
        Assert.Equal(3, EnemyController.currentLUID);
    }

    [Fact]
    public void A_reset_puts_every_enemy_back_on_its_starting_cell_facing_its_starting_way_and_keeps_its_id()
    {
        using var level = new EnemyLevel("@....", "..>.");
        var enemy = level.EnemyAt(2, 0);
        var anim = enemy.enemyAnimation!;
        var eyeAtRest = anim.eyeBone!.localPosition;
        for (int i = 0; i < 3; i++) level.Turn(Direction.RIGHT);
        Assert.Equal((new Cell(1, 0), new Cell(-1, 0)), (enemy.currentTilePosition, enemy.currentWalkDirection));
        Assert.NotEqual(eyeAtRest, anim.eyeBone.localPosition);

        level.Queue(MessageType.LevelBeingReset, null);
        level.host.Frames(1);
        Assert.Equal((new Cell(2, 0), new Cell(1, 0)), (enemy.currentTilePosition, enemy.currentWalkDirection));
        Assert.Equal(level.gm.CellWorldPosition(new Cell(2, 0)), enemy.transform.position);
        Assert.Equal(0, enemy.luid);

        level.Queue(MessageType.LevelReinitialized, null);
        level.host.Frames(1);
        Assert.Equal(eyeAtRest, anim.eyeBone.localPosition);
    }

    [Fact]
    public void A_portal_trip_moves_the_cell_at_once_holds_nobody_back_and_reports_the_arrival_after_shrinking_and_growing()
    {
        using var level = new EnemyLevel("@....", ">....");
        var enemy = level.EnemyAt(0, 0);
        long t = level.frame;
        enemy.Teleport(new Cell(4, 0));
        Assert.Equal(new Cell(4, 0), enemy.currentTilePosition);
        Assert.False(EnemyController.AreEnemiesMoving);
        level.host.Frames(60);

        var arrived = Assert.Single(level.Only(MessageType.EnemyTeleported));
        Assert.Equal(t + 50, arrived.frame);
        var move = (EnemyMoveData)arrived.data!;
        Assert.Equal((enemy, new Cell(0, 0), new Cell(4, 0)), (move.enemy, move.ogPos, move.targetPos));
        Assert.Equal(level.gm.CellWorldPosition(new Cell(4, 0)), enemy.transform.position);
        Assert.Equal(Vector3.One, enemy.enemyAnimation!.rootBone!.localScale);

        // Sent to where it already stands, nothing happens.
        enemy.Teleport(new Cell(4, 0));
        level.host.Frames(60);
        Assert.Single(level.Only(MessageType.EnemyTeleported));
    }

    [Fact]
    public void A_step_that_starts_while_the_enemy_puffs_up_against_a_wall_waits_for_the_wall_animation_and_its_pause()
    {
        using var level = new EnemyLevel("@....", "..>..");
        var enemy = level.EnemyAt(2, 0);
        var wall = level.world.CreateObject("Wall").AddComponent<WallObject>();
        var sprite = level.world.CreateObject("WallSprite", wall.transform).AddComponent<SpriteRenderer>();
        sprite.enabled = false;
        wall.The_renderer = sprite;
        var anim = enemy.enemyAnimation!;

        anim.BlockWall(wall);
        Assert.True(sprite.enabled);
        Assert.True(level.host.log.Contains(LogLevel.Info, "Block wall:" + enemy.name));
        level.player.Move(Direction.RIGHT);
        int wallFrames = level.host.FramesUntil(() => anim.blockWallCR == null, 60);
        long wallEnd = level.frame;
        Assert.False(sprite.enabled);
        // 0.95 s is 48 fixed steps: two phases of 12, then a pause of 0.25 s.
        Assert.Equal(24 + 13, wallFrames);
        Assert.Empty(level.Only(MessageType.LerpEnemyPosition));

        level.host.Frames(20);
        Assert.True(level.FrameOf(MessageType.LerpEnemyPosition) >= wallEnd + 6);
        Assert.Single(level.Only(MessageType.EnemyMoved));
    }

    [Fact]
    public void An_enemy_without_an_animation_still_ends_its_step_so_the_character_is_not_held_for_good()
    {
        using var level = new EnemyLevel("@....", ".....");
        var obj = level.world.CreateObject("Bare enemy");
        obj.transform.position = level.gm.CellWorldPosition(new Cell(1, 0));
        var enemy = obj.AddComponent<EnemyController>();
        enemy.startWalkDirection = Direction.RIGHT;
        level.host.Frames(1);
        Assert.True(level.host.log.Contains(LogLevel.Warning, "Bare enemy"));

        level.player.Move(Direction.RIGHT);
        long p = level.frame;
        level.host.Frames(20);
        Assert.Equal(p + 15, level.FrameOf(MessageType.EnemyMoved));
        Assert.False(EnemyController.AreEnemiesMoving);
        Assert.Equal(level.gm.CellWorldPosition(new Cell(2, 0)), obj.transform.position);
    }
}
