using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Game.Player.Direction;

namespace Mirvo.Tests.Level;

public class ResetTests
{
    [Fact]
    public void A_reset_stands_every_wall_as_at_the_start_and_lifts_the_switches()
    {
        // Wall b starts lowered, so A raises it while it lowers a.
        using var level = new SwitchLevel(new[] { "@Aab" }, lowered: "b", links: "A=ab");
        var sw = level.Switch('A');
        var (a, b) = (level.Wall('a'), level.Wall('b'));
        Assert.Equal((true, false), (a.isRaised, b.isRaised));
        Assert.False(b.The_renderer!.enabled);

        level.Step(RIGHT);
        Assert.Equal((false, true), (a.isRaised, b.isRaised));
        Assert.True(WallObject.IsWallAt(b.tilemapPosition));

        MessageHub.PushQueue(new Message(MessageType.LevelBeingReset, null));
        level.host.Frames(1);
        Assert.False(sw.active);
        Assert.Same(sw.switchNotActiveSprite, sw.the_renderer!.sprite);
        Assert.Equal((true, false), (a.isRaised, b.isRaised));
        Assert.Equal(new[] { a.tilemapPosition }, WallObject.raisedWalls);
        Assert.Equal((true, false), (a.The_renderer!.enabled, b.The_renderer.enabled));

        // The reset put the character back on its start; the next step on the switch lowers again.
        level.Step(RIGHT);
        Assert.True(sw.active);
        Assert.False(a.isRaised);
    }
}
