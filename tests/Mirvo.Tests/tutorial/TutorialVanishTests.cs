using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Tutorial;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;
using static Mirvo.Game.Messaging.MessageType;

namespace Mirvo.Tests.Tutorial;

/// <summary>The timed tutorial panel: its delay after the level start, pauses, other levels, and once per run.</summary>
public class TutorialVanishTests : IDisposable
{
    private const string Other = "Other";
    private readonly FlowGame flow = new(TutorialVanishController.DefaultLevel, Other);
    private readonly TutorialVanishController panel;
    private readonly List<float> levelStarts;

    public TutorialVanishTests()
    {
        // Started in a level, where the interface is up, as it is when the game builds it.
        flow.Start(Other);
        var world = flow.game.world;
        var obj = UIFactory.CreateRect(flow.gm.ui!.transform, "TimedTutorial").gameObject;
        panel = obj.AddComponent<TutorialVanishController>();
        panel.delay = 2f;
        panel.hideMessage = TutorialContinueButtonKlicked;
        panel.FirstInit();
        levelStarts = new MessageRecorder<float>(world, flow.gm.messageHub!, (_, _) => world.clock.time, new[] { PlayerObjectLoaded }).messages;
    }

    public void Dispose() => flow.Dispose();

    private float now => flow.game.world.clock.time;

    private void Queue(MessageType type) => MessageHub.PushQueue(new Message(type, null));

    /// <summary>Seconds from <paramref name="since"/> until the panel shows; -1 when it does not within 4 s.</summary>
    private float SecondsUntilShown(float since)
    {
        if (flow.host.FramesUntil(() => panel.isShown, 200) < 0) return -1f;
        return now - since;
    }

    [Fact]
    public void It_shows_two_seconds_after_its_level_starts_and_its_message_hides_it()
    {
        Assert.False(panel.isShown);
        flow.Enter(TutorialVanishController.DefaultLevel);
        Assert.Equal(2f, SecondsUntilShown(levelStarts.Single()), 2);
        Assert.True(panel.hasBeenShown);

        Queue(TutorialContinueButtonKlicked);
        flow.host.Frames(1);
        Assert.False(panel.isShown);
    }

    [Fact]
    public void A_pause_during_the_delay_starts_it_again_from_the_unpause()
    {
        flow.Enter(TutorialVanishController.DefaultLevel);
        flow.host.Frames(50);
        Queue(GamePaused);
        flow.host.Frames(200);
        Assert.False(panel.isShown);

        Queue(GameUnpaused);
        flow.host.Frames(1);
        float unpaused = now;
        Assert.Equal(2f, SecondsUntilShown(unpaused), 1);
    }

    [Fact]
    public void Another_level_never_shows_it_and_hides_it_after_the_delay_and_once_shown_it_stays_gone()
    {
        flow.Enter(Other);
        Assert.Equal(-1f, SecondsUntilShown(now));

        flow.Enter(TutorialVanishController.DefaultLevel);
        Assert.True(SecondsUntilShown(now) > 0f);
        flow.Enter(Other);
        flow.host.Frames(90);
        Assert.True(panel.isShown);
        flow.host.Frames(20);
        Assert.False(panel.isShown);

        flow.Enter(TutorialVanishController.DefaultLevel);
        Assert.Equal(-1f, SecondsUntilShown(now));
    }

    [Fact]
    public void A_level_that_is_no_longer_running_when_the_delay_ends_does_not_show_it()
    {
        flow.Enter(TutorialVanishController.DefaultLevel);
        flow.host.Frames(50);
        flow.Win();
        Assert.Equal(-1f, SecondsUntilShown(now));
        Assert.False(panel.hasBeenShown);
    }
}
