using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

public class EatingTests
{
    [Fact]
    public void An_enemy_whose_step_ends_on_the_character_opens_up_waits_glides_and_its_EnemyMoved_fails_the_level()
    {
        using var level = new EnemyLevel("@.<.");
        var enemy = level.EnemyAt(2, 0);
        level.player.Move(Direction.RIGHT);
        long p = level.frame;
        level.host.Frames(80);

        // Decided at once, checked against the character 0.3 s later.
        Assert.Equal(p + 15, level.FrameOf(MessageType.EnemyMovingAndEatingSquishy));
        // Mouth open for 12 fixed steps, a pause of 12, then a 25-step glide.
        var lerps = level.Only(MessageType.LerpEnemyPosition);
        Assert.Equal(25, lerps.Count);
        Assert.Equal(p + 15 + 24, lerps[0].frame);
        Assert.Equal(p + 64, level.FrameOf(MessageType.EnemyMoved));
        var end = level.Only(MessageType.EnemyMoved, MessageType.PlayerLostAllLives, MessageType.LevelFailed);
        Assert.Equal(new[] { MessageType.EnemyMoved, MessageType.PlayerLostAllLives, MessageType.LevelFailed }, end.Select(m => m.type));
        Assert.All(end, m => Assert.Equal(p + 64, m.frame));
        Assert.Equal(new Cell(1, 0), enemy.currentTilePosition);
        Assert.Equal(level.gm.CellWorldPosition(new Cell(1, 0)), enemy.transform.position);
        // After the chewing the mouth is shut again.
        Assert.Equal(System.Numerics.Vector3.Zero with { Z = 1f }, enemy.enemyAnimation!.mouthOpenSpriteMaskTransform!.localScale);
    }

    [Fact]
    public void Stepping_into_an_enemy_bites_the_character_and_the_level_fails_when_the_mouth_has_shut()
    {
        using var level = new EnemyLevel("@<.");
        var enemy = level.EnemyAt(1, 0);
        level.player.Move(Direction.RIGHT);
        long p = level.frame;
        level.host.Frames(70);

        var start = Assert.Single(level.Only(MessageType.SquishyMovingIntoEnemyStart));
        Assert.Same(enemy.enemyAnimation, start.data);
        Assert.Equal(p, start.frame);
        // Opening 12 fixed steps, closing 25, then the finish before the chewing.
        var end = level.Only(MessageType.SquishyMovingIntoEnemyFinish, MessageType.PlayerLostAllLives, MessageType.LevelFailed);
        Assert.Equal(new[] { MessageType.SquishyMovingIntoEnemyFinish, MessageType.PlayerLostAllLives, MessageType.LevelFailed }, end.Select(m => m.type));
        Assert.All(end, m => Assert.Equal(p + 37, m.frame));
        Assert.Equal(1, enemy.enemyAnimation!.bites);
        // A step into an enemy is no turn.
        Assert.Empty(level.Only(MessageType.PlayerMoved, MessageType.EnemyMoved));
        Assert.Equal(new Cell(1, 0), enemy.currentTilePosition);
    }
}
