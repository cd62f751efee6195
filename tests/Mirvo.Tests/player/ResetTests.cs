using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.Player;

public class ResetTests
{
    [Theory]
    [InlineData("in mid-air")]
    [InlineData("dissolving")]
    public void A_level_reset_puts_the_blob_back_on_its_starting_cell_whole_and_idle(string caught)
    {
        using var level = new SpawnPointLevel("s...", "@...");
        var sp = level.spawnPoint;
        int restingOrder = sp.the_renderer!.sortingOrder;
        if (caught == "in mid-air")
        {
            level.Throw(Direction.RIGHT, 3);
            level.FramesUntil(SpawnPointThrown);
            level.host.Frames(5);
            Assert.Equal(SpawnPointState.Flying, sp.state);
        }
        else
        {
            level.Post(WallActivated, level.WallOn(new Cell(0, 1)));
            level.host.Frames(20);
            Assert.Equal(SpawnPointState.Dissolving, sp.state);
        }

        level.Post(LevelBeingReset, null);
        level.host.Frames(1);
        Assert.Equal(new Cell(0, 1), sp.tilePosition);
        Assert.Equal(level.CellWorld(new Cell(0, 1)), sp.transform.position);
        Assert.Equal(Vector3.One, sp.transform.localScale);
        level.Post(UILevelResetComplete, null);
        level.host.Frames(1);
        int seen = level.messages.Count;
        level.host.Frames(200);

        Assert.Equal(seen, level.messages.Count);
        Assert.Equal((SpawnPointState.Idle, new Cell(0, 1)), (sp.state, sp.tilePosition));
        Assert.Equal(level.CellWorld(new Cell(0, 1)), sp.transform.position);
        Assert.Equal(restingOrder, sp.the_renderer.sortingOrder);
        Assert.Equal((SpawnPointAnimator.Idle, 1f), (sp.the_animator!.currentState, sp.the_animator.speed));
    }
}
