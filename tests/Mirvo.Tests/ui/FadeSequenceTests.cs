using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using static Mirvo.Game.Messaging.MessageType;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.UI;

/// <summary>A reset and a lost level both go dark, reset the level in the dark and come back.</summary>
public class FadeSequenceTests
{
    private static float Alpha(UIImage? overlay) => overlay!.GetComponent<CanvasGroup>()!.alpha;

    [Fact]
    public void A_requested_reset_fades_through_pure_black_and_brings_the_level_back()
    {
        using var level = new InterfaceLevel("@..", "...");
        var ui = level.ui;
        float alphaInTheDark = -1f;
        level.f.gm.messageHub!._StartListening(LevelBeingReset, m => alphaInTheDark = Alpha(ui.pureBlackOverlay), MethodPriority.Default, false);
        level.f.StepAndSettle(Direction.RIGHT);
        level.f.messages.Clear();

        level.Click("ResetButton");
        long reset = level.FrameOf(ResetLevel);
        Assert.True(ui.pureBlackOverlay!.gameObject.activeSelf);
        Assert.False(ui.blackOverlay!.gameObject.activeSelf);
        Assert.Contains("Reset", level.host.log.Lines(LogLevel.Info));

        level.host.Frames(40);
        // 0.3 s to black, 0.3 s back: 15 frames each at 0.02 s.
        Assert.Equal(reset + 15, level.FrameOf(LevelBeingReset));
        Assert.Equal(1f, alphaInTheDark);
        Assert.Equal(reset + 30, level.FrameOf(UILevelResetComplete));
        Assert.Equal(reset + 30, level.FrameOf(LevelReinitialized));
        Assert.Equal(new[] { ResetLevel, LevelBeingReset, UILevelResetComplete, LevelReinitialized },
            level.f.Types(ResetLevel, LevelBeingReset, UILevelResetComplete, LevelReinitialized));
        Assert.False(ui.pureBlackOverlay.gameObject.activeSelf);
        Assert.Equal(new Cell(0, 1), level.f.player.playerPos);
        Assert.Equal(States.Alive, level.f.player.state);
        Assert.True(ui.globalButtonsShown);
    }

    [Fact]
    public void A_lost_level_fades_through_black_and_starts_again_with_full_lives()
    {
        // No life to spare: the first lava step loses the level.
        using var level = new InterfaceLevel(0, "@L.");
        var ui = level.ui;
        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => level.f.Count(LevelFailed) > 0, 200) > 0);
        long failed = level.FrameOf(LevelFailed);
        Assert.True(ui.blackOverlay!.gameObject.activeSelf);
        Assert.False(ui.pureBlackOverlay!.gameObject.activeSelf);
        Assert.Equal(new long[] { 250 }, level.vibrations);

        level.host.Frames(60);
        // 0.6 s to black, 0.4 s back.
        Assert.Equal(failed + 30, level.FrameOf(LevelBeingReset));
        Assert.Equal(failed + 50, level.FrameOf(UILevelResetComplete));
        Assert.Equal(failed + 50, level.FrameOf(LevelReinitialized));
        Assert.False(ui.blackOverlay.gameObject.activeSelf);
        Assert.Equal(0f, Alpha(ui.blackOverlay));
        Assert.Equal(States.Alive, level.f.player.state);
        Assert.Equal(0, level.f.player.lives);
        Assert.Equal(new Cell(0, 0), level.f.player.playerPos);
        Assert.Equal(Mirvo.Game.Flow.GameState.Running, level.f.gm.gameState);
    }

    [Fact]
    public void The_overlay_takes_the_clicks_while_the_level_is_dark()
    {
        using var level = new InterfaceLevel("@..");
        level.Click("ResetButton");
        level.host.Frames(5);
        level.Click("PauseButton");
        Assert.Equal(0, level.f.Count(GamePaused));
        Assert.False(level.ui.pauseMenu!.isOpen);
    }
}
