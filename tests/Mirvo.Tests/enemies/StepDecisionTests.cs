using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Enemies;

/// <summary>Where an enemy goes on its turn: ahead, back, or nowhere.</summary>
public class StepDecisionTests
{
    private const string PlayerRow = "@.....";

    public static TheoryData<string, string, bool, int, int> Ways() => new()
    {
        // case, the enemy's row (it stands at x = 2 walking right), raised wall ahead, x after the turn, direction after
        { "free way", "..>..", false, 3, 1 },
        { "no tile ahead", "..> ", false, 1, -1 },
        { "lava ahead", "..>L", false, 1, -1 },
        { "any tile named Lava…", "..>0", false, 1, -1 },
        { "a wall tile ahead", "..>#", false, 1, -1 },
        { "a raised wall on ground", "..>..", true, 1, -1 },
        { "a corpse bridges the lava", "..>C", false, 3, 1 },
        { "a corpse does not lower a wall", "..>C", true, 1, -1 },
        { "blocked ahead, corpse behind", ".C>#", false, 1, -1 },
        { "blocked both ways", ".#>#", false, 2, -1 },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void An_enemy_walks_on_turns_at_a_block_and_stays_when_both_ways_are_blocked(string @case, string row, bool wallAhead, int x, int dir)
    {
        using var level = new EnemyLevel(PlayerRow, row);
        if (wallAhead) WallObject.raisedWalls.Add(new Cell(3, 0));
        var enemy = level.EnemyAt(2, 0);
        level.Turn(Direction.RIGHT);

        Assert.True(enemy.currentTilePosition == new Cell(x, 0), @case);
        Assert.Equal(new Cell(dir, 0), enemy.currentWalkDirection);
        Assert.Equal(level.gm.CellWorldPosition(enemy.currentTilePosition), enemy.transform.position);
        Assert.Equal(x == 2 ? 0 : 1, level.Only(MessageType.EnemyMoved).Count);
        Assert.Equal(EnemyStates.Idle, enemy.state);
    }

    [Fact]
    public void An_enemy_between_two_blocks_flips_every_turn_never_moves_and_never_holds_the_character_back()
    {
        using var level = new EnemyLevel(PlayerRow, ".#>#");
        var enemy = level.EnemyAt(2, 0);
        foreach (int dir in new[] { -1, 1, -1 })
        {
            level.player.Move(Direction.RIGHT);
            Assert.False(EnemyController.AreEnemiesMoving);
            Assert.Equal(new Cell(dir, 0), enemy.currentWalkDirection);
            level.host.Frames(20);
        }
        Assert.Equal(new Cell(2, 0), enemy.currentTilePosition);
        Assert.Empty(level.Only(MessageType.EnemyMoved, MessageType.AllEnemiesMoved));
    }

    [Fact]
    public void An_enemy_crosses_a_corpse_once_and_the_lava_stops_it_after()
    {
        using var level = new EnemyLevel(PlayerRow, "..>C.");
        var enemy = level.EnemyAt(2, 0);
        var corpse = Assert.Single(CorpseController.activeCorpses);

        level.Turn(Direction.RIGHT);
        Assert.Equal(new Cell(3, 0), enemy.currentTilePosition);
        Assert.Contains(corpse, CorpseController.activeCorpses);

        // Stepping off dissolves it.
        level.Turn(Direction.RIGHT);
        Assert.Equal(new Cell(4, 0), enemy.currentTilePosition);
        Assert.Empty(CorpseController.activeCorpses);
        var vanished = Assert.Single(level.Only(MessageType.CorpseVanished));
        Assert.Equal(new Cell(3, 0), vanished.data);

        // The end of the row turns it back, but the lava is deadly again: it stays.
        level.Turn(Direction.RIGHT);
        Assert.Equal(new Cell(4, 0), enemy.currentTilePosition);
        Assert.Equal(new Cell(-1, 0), enemy.currentWalkDirection);
    }
}
