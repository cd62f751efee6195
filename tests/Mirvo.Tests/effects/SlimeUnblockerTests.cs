using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Effects;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.UI;
using Mirvo.Tests.Enemies;
using Mirvo.Tests.UI;

namespace Mirvo.Tests.Effects;

/// <summary>The branch blocker's dissolve, and its absence once its branch is open.</summary>
public class SlimeUnblockerTests
{
    private static float Opacity(Sprite s) => s.ReadPixels().Sum(p => p.a);

    [Fact]
    public void The_blob_waits_a_second_then_erodes_frame_by_frame_to_nothing_and_stays_active()
    {
        using var host = new HeadlessHost();
        var obj = host.world.CreateObject("Blocker");
        var look = obj.AddComponent<SpriteRenderer>();
        var blocker = obj.AddComponent<SlimeUnblocker>();
        var whole = look.sprite!;
        Assert.Equal(Opacity(SlimeBlobArt.Blob()), Opacity(whole));

        blocker.Dissolve();
        var thresholds = new List<float>();
        var opacity = new List<float>();
        for (int i = 0; i < 160; i++)
        {
            host.Frames(1);
            thresholds.Add(blocker.threshold);
            opacity.Add(Opacity(look.sprite!));
        }

        // One second whole, then 2 s at 0.02 s a frame: 1 − t / 2 falls by 0.01 a frame.
        Assert.All(thresholds.Take(49), t => Assert.Equal(1f, t));
        Assert.Equal(0.99f, thresholds[50], 4);
        Assert.Equal(0.5f, thresholds[99], 4);
        Assert.Equal(0f, thresholds[^1]);
        Assert.Equal(opacity[0], Opacity(whole));
        for (int i = 1; i < opacity.Count; i++) Assert.True(opacity[i] <= opacity[i - 1], $"the blob grew back in frame {i}");
        Assert.True(opacity[100] < opacity[0] * 0.8f && opacity[100] > 0f);
        Assert.Equal(0f, opacity[^1]);
        Assert.True(obj.activeSelf);
    }

    [Fact]
    public void After_dissolving_on_the_map_the_blobs_are_switched_off_on_the_next_visit()
    {
        using var run = new MenuGame();
        run.Start();
        run.data.skipDemoPanelUsed = true;
        run.data.unlockedBranches.AddRange(new[] { ProgressionBranch.Portals, ProgressionBranch.Final });
        run.Enter("0-02");
        run.Enter(GameManager.MenuSceneName);
        var sounds = new HeardSounds(run.host.world);
        run.host.world.audio = sounds;
        run.gm.sfxSource ??= run.gm.gameObject.AddComponent<AudioSource>();
        var melt = new AudioClip("melt", new float[1]);
        run.menu.unblockSlimeLow!.dissolveSoundEffect = melt;

        MessageHub.PushQueue(new Message(MessageType.MainMenuLevelNodesPlaced, null));
        run.host.Frames(1);
        long placed = run.host.world.clock.frameCount;
        run.host.Frames(200);
        var low = run.menu.unblockSlimeLow!;
        Assert.Equal(0f, low.threshold);
        Assert.True(low.gameObject.activeSelf);
        Assert.Equal(placed + 50, sounds.oneShots.Single(s => s.clip == melt).frame);

        run.Enter("0-02");
        run.Enter(GameManager.MenuSceneName);
        Assert.False(run.Widget<SlimeUnblocker>("LowBlocker").gameObject.activeSelf);
        Assert.False(run.Widget<SlimeUnblocker>("HighBlocker").gameObject.activeSelf);
    }
}
