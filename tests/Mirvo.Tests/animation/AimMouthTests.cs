using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Player;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Animation;

public class AimMouthTests : IDisposable
{
    private readonly TiledTestFolder content = new("aimmouth");
    private readonly MemoryLogSink log = new();

    public AimMouthTests()
    {
        Directory.CreateDirectory(Path.Combine(content.path, "data"));
        Log.AddThreadSink(log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        content.Dispose();
    }

    [Fact]
    public void The_shipped_aiming_mouth_opens_wider_than_the_built_in_one()
    {
        var shipped = AimMouth.Load(new ResourceStore(ResourceStore.FindContentRoot()));
        var builtIn = new AimMouth();
        Assert.Empty(log.Lines(LogLevel.Error));
        Assert.True(shipped.width > builtIn.width && shipped.height > builtIn.height, "the aim must show on the face");
    }

    [Theory]
    [InlineData("""{ "width": 0.3 }""", "width")]
    [InlineData("""{ "seconds": 0 }""", "seconds")]
    [InlineData("""{ "tremble": -1 }""", "tremble")]
    [InlineData("""{ "width": "wide" }""", "not valid")]
    public void A_value_the_mouth_cannot_take_is_logged_with_the_file_and_the_built_in_mouth_kept(string json, string named)
    {
        content.Write(Path.Combine("data", AimMouth.AssetName + ".json"), json);
        var m = AimMouth.Load(new ResourceStore(content.path));
        Assert.Equal(new AimMouth().width, m.width);
        Assert.Equal(new AimMouth().seconds, m.seconds);
        var line = Assert.Single(log.Lines(LogLevel.Error));
        Assert.Contains(AimMouth.AssetName + ".json", line);
        Assert.Contains(named, line);
    }

    [Fact]
    public void While_aiming_the_lips_and_corners_part_by_the_designers_amounts_in_their_time()
    {
        using var f = new PlayerFixture("@..");
        f.host.Frames(30);
        var a = f.animation;
        a.UseAimMouth(new AimMouth { width = 0.08f, height = 0.05f, seconds = 0.2f, tremble = 0f });
        a.OnSpawnPointThrowDirUpdated(new Message(MessageType.SpawnPointThrowDirectionUpdated,
            new PlayerTakeAimData(f.player, new Cell(1, 0), new Vector3(1f, 0f, 0f), 1)));
        // 0.2 s at 0.02 s a step.
        Assert.Equal(10, a.openCloseMouthAnimSteps);
        f.host.Frames(9);
        Assert.NotNull(a.openMouthPrepareThrowCR);
        f.host.Frames(1);
        Assert.Null(a.openMouthPrepareThrowCR);
        Assert.Equal(a.mouthLeftDefaultPos.X - 0.08f, a.mouth_left.localPosition.X, 4);
        Assert.Equal(a.mouthRightDefaultPos.X + 0.08f, a.mouth_right.localPosition.X, 4);
        Assert.Equal(a.mouthTopDefaultPos.Y + 0.05f, a.mouth_top.localPosition.Y, 4);
        Assert.Equal(a.mouthDownDefaultPos.Y - 0.05f, a.mouth_bottom.localPosition.Y, 4);

        // The throw closes it again.
        a.OnSpawnPointThrown(new Message(MessageType.SpawnPointThrown, null));
        f.host.Frames(1);
        Assert.Equal(a.mouthTopDefaultPos.Y, a.mouth_top.localPosition.Y, 4);
    }
}
