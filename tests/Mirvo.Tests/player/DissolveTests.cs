using Mirvo.Engine;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;
using PlayerStates = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Player;

public class DissolveTests
{
    // 3 s of dissolving at 50 frames a second.
    private const int DissolveFrames = 150;

    [Fact]
    public void A_wall_rising_on_the_blob_dissolves_it_and_it_reforms_under_the_living_character_where_the_next_death_respawns()
    {
        using var level = new SpawnPointLevel("L@.s");
        var sp = level.spawnPoint;
        // Walls and corpses elsewhere leave it alone.
        level.Post(WallActivated, level.WallOn(new Cell(2, 0)));
        level.Post(CorpseVanished, new Cell(1, 0));
        level.host.Frames(1);
        Assert.Equal(SpawnPointState.Idle, sp.state);

        level.Post(WallActivated, level.WallOn(new Cell(3, 0)));
        level.host.Frames(1);
        long dissolvedIn = level.frame;
        Assert.Equal(SpawnPointState.Dissolving, sp.state);
        Assert.Equal(SpawnPointAnimator.Vanish, sp.the_animator!.currentState);
        Assert.False(sp.isNotDissolving());

        level.Step(Direction.RIGHT);
        level.host.Frames((int)(dissolvedIn + DissolveFrames - 1 - level.frame));
        Assert.Equal(SpawnPointState.Dissolving, sp.state);
        level.host.Frames(1);
        Assert.Equal(SpawnPointState.Idle, sp.state);
        Assert.Equal(new Cell(2, 0), sp.tilePosition);
        Assert.Equal(level.CellWorld(new Cell(2, 0)), sp.transform.position);
        Assert.Equal(SpawnPointAnimator.Idle, sp.the_animator.currentState);

        level.Step(Direction.LEFT);
        level.Step(Direction.LEFT);
        Assert.Equal(1, level.Count(PlayerRespawned));
        Assert.Equal(new Cell(2, 0), level.player.playerPos);
    }

    [Fact]
    public void A_dissolve_that_ends_while_the_character_is_mid_step_still_reforms_under_it()
    {
        using var level = new SpawnPointLevel("@..s");
        var sp = level.spawnPoint;
        level.Post(WallActivated, level.WallOn(new Cell(3, 0)));
        level.host.Frames(1);
        long dissolvedIn = level.frame;

        level.host.Frames(DissolveFrames - 5);
        level.player.Move(Direction.RIGHT);
        level.host.Frames((int)(dissolvedIn + DissolveFrames - level.frame));

        Assert.Equal(PlayerStates.PlayingMoveAnimation, level.player.state);
        Assert.Equal((SpawnPointState.Idle, new Cell(1, 0)), (sp.state, sp.tilePosition));
    }

    [Fact]
    public void A_corpse_vanishing_under_the_blob_while_the_character_waits_to_respawn_ends_the_level_after_the_dissolve()
    {
        using var level = new SpawnPointLevel("L@.s");
        var sp = level.spawnPoint;
        level.player.Move(Direction.LEFT);
        Assert.Equal(PlayerStates.Dead, level.player.stateStack.list[0]);
        level.Post(CorpseVanished, new Cell(3, 0));
        level.host.Frames(1);
        long dissolvedIn = level.frame;
        Assert.Equal(SpawnPointState.Dissolving, sp.state);

        level.host.Frames(DissolveFrames - 1);
        Assert.Equal(0, level.Count(LevelFailed));
        level.host.FramesUntil(() => level.Count(LevelFailed) > 0, 2);

        Assert.Equal(SpawnPointState.Dissolved, sp.state);
        Assert.Equal(1, level.Count(LevelFailed));
        Assert.Equal(0, level.Count(PlayerRespawned));
        Assert.InRange(level.messages.Single(m => m.type == LevelFailed).frame - dissolvedIn, DissolveFrames, DissolveFrames + 1);
    }

    [Fact]
    public void A_dissolved_blob_thrown_again_is_shown_whole_flies_back_into_the_character_and_out()
    {
        using var level = new SpawnPointLevel("@..s");
        var sp = level.spawnPoint;
        // Gone for good: it dissolved while the character was not alive.
        level.player.state = PlayerStates.Dead;
        level.Post(WallActivated, level.WallOn(new Cell(3, 0)));
        level.host.Frames(DissolveFrames + 1);
        Assert.Equal(SpawnPointState.Dissolved, sp.state);
        level.player.state = PlayerStates.Alive;

        Assert.True(level.Throw(Direction.RIGHT, 2));
        Assert.Equal(SpawnPointAnimator.Idle, sp.the_animator!.currentState);
        Assert.Equal(SpawnPointState.Returning, sp.state);
        level.FramesUntil(SpawnPointReachedTile);

        Assert.Equal(new[] { SpawnPointReturned, SpawnPointThrown, SpawnPointReachedTile }, level.Types());
        Assert.Equal((SpawnPointState.Idle, new Cell(2, 0)), (sp.state, sp.tilePosition));
    }
}
