using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Mirvo.Tests.Enemies;
using static Mirvo.Game.Messaging.MessageType;
using Choice = Mirvo.Game.UI.LevelWonPanelController.PlayerFeedbackChoice;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.UI;

/// <summary>The victory panel: its opening after a win, the skip, its buttons and the rating.</summary>
public class LevelWonPanelTests
{
    private sealed class WonLevel : IDisposable
    {
        public readonly InterfaceLevel level = new("@..");
        public readonly AudioClip fanfare = new("fanfare", new float[1]);
        public readonly HeardSounds sounds;

        public WonLevel()
        {
            sounds = new HeardSounds(level.f.world);
            level.f.world.audio = sounds;
            level.f.gm.sfxSource = level.f.gm.gameObject.AddComponent<AudioSource>();
            panel.winFanfare = fanfare;
        }

        public LevelWonPanelController panel => level.ui.levelWonPanel!.GetComponent<LevelWonPanelController>()!;

        public HeadlessHost host => level.host;

        public int fanfares => sounds.oneShots.Count(s => s.clip == fanfare);

        public void Win()
        {
            level.f.Queue(LevelWon, null);
            host.Frames(1);
        }

        /// <summary>Wins and waits for the panel and its pipe slide, which unlocks "next".</summary>
        public void WinAndWaitForNext()
        {
            Win();
            Assert.True(host.FramesUntil(() => panel.isShown, 200) > 0, "the panel never opened");
            Assert.True(host.FramesUntil(() => panel.nextLevelButton!.interactable, 100) > 0, "next never unlocked");
        }

        public void Dispose() => level.Dispose();
    }

    [Fact]
    public void The_panel_opens_with_one_fanfare_when_the_victory_animation_ends()
    {
        using var w = new WonLevel();
        Assert.False(w.panel.isShown);
        w.Win();
        Assert.Equal(States.Locked, w.level.f.player.state);
        w.host.Frames(20);
        Assert.False(w.panel.isShown);

        Assert.True(w.host.FramesUntil(() => w.panel.isShown, 200) > 0);
        Assert.Equal(w.level.frame, w.level.FrameOf(PlayerVictoryAnimationFinished));
        Assert.Equal(1, w.fanfares);
        // "Next" waits for the character to land in the pipe.
        Assert.False(w.panel.nextLevelButton!.interactable);
        Assert.True(w.host.FramesUntil(() => w.panel.nextLevelButton.interactable, 100) > 0);
    }

    [Fact]
    public void A_click_during_the_victory_animation_opens_the_panel_at_once_and_the_end_plays_no_second_fanfare()
    {
        using var w = new WonLevel();
        w.Win();
        w.host.Frames(5);
        w.host.input.SetMouseButton(0, true);
        w.host.Frames(1);
        w.host.input.SetMouseButton(0, false);
        Assert.True(w.panel.isShown);
        Assert.Null(w.panel.skipRoutine);
        Assert.Equal(0, w.level.f.Count(PlayerVictoryAnimationFinished));

        Assert.True(w.host.FramesUntil(() => w.level.f.Count(PlayerVictoryAnimationFinished) == 1, 200) > 0);
        w.host.Frames(2);
        Assert.True(w.panel.isShown);
        Assert.Equal(1, w.fanfares);
    }

    [Fact]
    public void A_touch_that_begins_skips_too_but_clicks_before_the_win_do_not()
    {
        using var w = new WonLevel();
        w.host.input.SetMouseButton(0, true);
        w.host.Frames(1);
        w.host.input.SetMouseButton(0, false);
        w.host.Frames(1);
        Assert.False(w.panel.isShown);

        w.Win();
        w.host.Frames(3);
        Assert.False(w.panel.isShown);
        w.host.input.SetTouches(new[] { new Touch(0, TouchPhase.Began, new System.Numerics.Vector2(10f, 10f), default) });
        w.host.Frames(1);
        w.host.input.ClearTouches();
        Assert.True(w.panel.isShown);
        Assert.Equal(1, w.fanfares);
    }

    [Fact]
    public void Enter_waits_for_next_to_unlock_then_the_keys_reach_retry()
    {
        using var w = new WonLevel();
        var ui = w.level.f.world.ui;
        w.Win();
        Assert.True(w.host.FramesUntil(() => w.panel.isShown, 200) > 0);
        w.host.TapKey(Key.Enter);
        Assert.Null(ui.focused);
        Assert.False(w.panel.likedToggle!.isOn);
        Assert.True(w.host.FramesUntil(() => ui.focused == w.panel.nextLevelButton, 100) > 0);
        w.host.TapKey(Key.Down);
        Assert.Equal("RetryButton", ui.focused?.name);
        w.host.TapKey(Key.Enter);
        Assert.False(w.panel.isShown);
        Assert.True(w.host.FramesUntil(() => w.level.f.Count(LevelBeingReset) > 0, 100) > 0);
    }

    [Fact]
    public void Next_level_runs_one_hand_over_however_often_it_is_clicked_and_the_new_level_starts_clean()
    {
        using var w = new WonLevel();
        // The level names the scene that follows it; here it is played again.
        w.level.f.gm.nextLevelToLoad = "L1";
        w.WinAndWaitForNext();
        w.panel.likedToggle!.isOn = true;
        w.panel.nextLevelButton!.Click();
        var first = w.panel.goToNextLevelRoutine;
        Assert.NotNull(first);
        w.panel.nextLevelButton.Click();
        Assert.Same(first, w.panel.goToNextLevelRoutine);

        Assert.True(w.host.FramesUntil(() => w.level.f.Count(LevelUnloaded) > 0, 100) > 0);
        Assert.Equal(1, w.level.f.Count(LevelUnloaded));
        Assert.Null(w.panel.goToNextLevelRoutine);
        Assert.True(w.host.FramesUntil(() => w.level.f.Count(LevelInitialized) > 0, 50) > 0);
        Assert.False(w.panel.isShown);
        Assert.False(w.panel.nextLevelButton.interactable);
        Assert.False(w.panel.likedToggle.isOn);
        Assert.Equal(Choice.None, w.panel.feedbackChoice);
        Assert.Equal(w.panel.squishyFalldownDefaultPos, w.panel.squishyFalldown!.anchoredPosition);
        // The level's win recorded it as the last one played.
        Assert.Equal("L1", w.level.f.gm.playerData.lastPlayedLevel);
    }

    [Fact]
    public void The_menu_during_the_hand_over_stops_it_and_no_next_level_loads()
    {
        using var w = new WonLevel();
        w.level.f.gm.nextLevelToLoad = "L1";
        w.WinAndWaitForNext();
        w.panel.nextLevelButton!.Click();
        w.host.Frames(3);
        w.level.Click("LevelWonMenuButton");
        Assert.Null(w.panel.goToNextLevelRoutine);
        Assert.False(w.panel.isShown);
        Assert.True(w.host.FramesUntil(() => w.level.f.world.scenes.activeScene.name == GameManager.MenuSceneName, 20) > 0);
        w.host.Frames(100);
        Assert.Equal(GameManager.MenuSceneName, w.level.f.world.scenes.activeScene.name);
        Assert.Equal(1, w.level.f.Count(LevelUnloaded));
        // The menu from this panel does not report analytics away.
        Assert.Equal(0, w.level.f.Count(AnalyticsSupress));
    }

    [Fact]
    public void Retry_hides_the_panel_and_resets_the_level_and_a_second_win_opens_it_again()
    {
        using var w = new WonLevel();
        w.WinAndWaitForNext();
        w.level.Click("RetryButton");
        Assert.Equal(1, w.level.f.Count(ResetLevel));
        Assert.False(w.panel.isShown);
        Assert.True(w.host.FramesUntil(() => w.level.f.Count(UILevelResetComplete) == 1, 100) > 0);
        w.host.Frames(30);
        Assert.Equal(States.Alive, w.level.f.player.state);
        Assert.True(w.level.ui.globalButtonsShown);

        w.WinAndWaitForNext();
        Assert.Equal(2, w.fanfares);
    }

    [Fact]
    public void A_lost_level_after_the_win_leaves_no_tap_that_opens_the_panel()
    {
        using var w = new WonLevel();
        w.Win();
        w.level.f.Queue(LevelFailed, null);
        w.host.Frames(1);
        Assert.Null(w.panel.skipRoutine);
        w.host.input.SetMouseButton(0, true);
        w.host.Frames(1);
        w.host.input.SetMouseButton(0, false);
        Assert.False(w.panel.isShown);
    }

    [Theory]
    [InlineData(new[] { "liked on" }, Choice.Liked)]
    [InlineData(new[] { "liked on", "disliked on" }, Choice.Disliked)]
    [InlineData(new[] { "liked on", "disliked on", "disliked off" }, Choice.Disliked)]
    [InlineData(new[] { "disliked on", "disliked off", "liked on", "liked off" }, Choice.Liked)]
    public void The_rating_is_the_last_toggle_switched_on(string[] moves, Choice expected)
    {
        using var w = new WonLevel();
        w.WinAndWaitForNext();
        foreach (var move in moves)
        {
            var toggle = move.StartsWith("liked") ? w.panel.likedToggle! : w.panel.dislikedToggle!;
            toggle.isOn = move.EndsWith("on");
        }
        Assert.Equal(expected, w.panel.feedbackChoice);
    }

    [Theory]
    [InlineData(45, 0, 45)]
    [InlineData(3, 1, 2)]
    [InlineData(1, 1, 0)]
    [InlineData(1, 2, 0)]
    public void The_stars_text_counts_the_levels_still_to_finish(int forUnite, int finished, int expected)
    {
        using var w = new WonLevel();
        var gm = w.level.f.gm;
        gm.numberOfLevelsForUnite = forUnite;
        foreach (var name in new[] { "L1", "L2" }.Take(finished)) gm.playerData.levels[name].unlockState = LevelUnlockState.Finished;
        // The count is written whenever the panel comes into view.
        w.panel.panel!.Show();
        Assert.Equal($"Finish {expected} more levels to open the last branch.", w.level.f.world.Find("CollectStarsText")!.GetComponent<UILabel>()!.text);
    }
}
