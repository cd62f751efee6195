using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Mirvo.Tests.UI;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Flow;

/// <summary>Fullscreen by key and by option, the options in the pause menu, and the vibration option without a pad.</summary>
public class DisplayAndPauseOptionsTests
{
    private static void Chord(HeadlessHost host, params Key[] keys)
    {
        foreach (var k in keys) host.input.SetKey(k, true);
        host.Frames(1);
        foreach (var k in keys) host.input.SetKey(k, false);
        host.Frames(1);
    }

    [Fact]
    public void F11_and_alt_enter_toggle_fullscreen_on_the_title_and_it_is_remembered()
    {
        using var run = new MenuGame();
        run.Start();
        Chord(run.host, Key.F11);
        Assert.True(run.host.platform.fullscreen);
        string path = Path.Combine(run.game.dataFolder, SettingsFile.FileName);
        Assert.True(SettingsFile.Read(path).settings.fullscreen);

        Chord(run.host, Key.LeftAlt, Key.Enter);
        Assert.False(run.host.platform.fullscreen);
        // The first-run question's focused button was not pressed by it.
        Assert.True(run.menu.skipDemoPanel!.gameObject.activeSelf);
        Assert.False(SettingsFile.Read(path).settings.fullscreen);
        // Enter alone is no toggle.
        Chord(run.host, Key.Enter);
        Assert.False(run.host.platform.fullscreen);
    }

    [Fact]
    public void The_fullscreen_option_sets_it_and_follows_the_key()
    {
        using var run = new MenuGame();
        run.Start();
        run.Click("SkipDemoNoButton");
        run.Click("OptionsButton");
        var toggle = run.Widget<UIToggle>("FullscreenToggle");
        run.Click("FullscreenToggle");
        Assert.True(run.host.platform.fullscreen);
        Chord(run.host, Key.F11);
        Assert.False(toggle.isOn);
    }

    [Fact]
    public void The_frame_limit_option_steps_through_its_choices_applies_each_and_remembers_it()
    {
        using var run = new MenuGame();
        run.Start();
        run.Click("SkipDemoNoButton");
        run.Click("OptionsButton");
        var label = run.Widget<UIButton>("FrameLimitButton").GetComponentInChildren<UILabel>(true)!;
        Assert.Equal("Frame limit: Auto", label.text);
        string path = Path.Combine(run.game.dataFolder, SettingsFile.FileName);
        foreach (int expected in new[] { 30, 60, 120, 144, GameSettings.FrameLimitOff, GameSettings.FrameLimitAuto })
        {
            run.Click("FrameLimitButton");
            Assert.Equal(expected, run.host.platform.frameRateCap);
            Assert.Equal(expected, SettingsFile.Read(path).settings.frameLimit);
        }
        run.Click("FrameLimitButton");
        Assert.Equal("Frame limit: 30 fps", label.text);
    }

    [Fact]
    public void Options_open_from_the_pause_menu_change_the_volume_and_go_back_to_it()
    {
        using var level = new InterfaceLevel("@..");
        level.host.TapKey(Key.Escape);
        level.Click("PauseOptionsButton");
        var options = level.ui.pauseMenu!.options!;
        Assert.True(options.isOpen);
        var sfx = options.sfxSlider!;
        Assert.Equal(level.f.gm.playerData.sfxVolume, sfx.value);
        sfx.value = 0.25f;
        Assert.Equal(0.25f, level.f.gm.playerData.sfxVolume);

        // Escape goes back to the pause panel, not out of the pause; R there restarts nothing.
        level.host.TapKey(Key.R);
        level.host.TapKey(Key.Escape);
        Assert.False(options.isOpen);
        Assert.True(level.ui.pauseMenu.isOpen);
        Assert.Equal(States.Suspended, level.f.player.state);
        Assert.Equal(0, level.f.Count(Mirvo.Game.Messaging.MessageType.ResetLevel));
        level.host.TapKey(Key.Escape);
        Assert.False(level.ui.pauseMenu.isOpen);
        Assert.Equal(States.Alive, level.f.player.state);
    }

    [Fact]
    public void Vibration_is_greyed_with_a_note_until_a_pad_connects()
    {
        using var run = new MenuGame();
        run.Start();
        run.Click("SkipDemoNoButton");
        run.Click("OptionsButton");
        var toggle = run.Widget<UIToggle>("VibrateToggle");
        var note = run.Widget<UILabel>("VibrateNote");
        Assert.False(toggle.isInteractable);
        Assert.True(note.gameObject.activeSelf);
        Assert.Equal(OptionsPanel.NoGamepadText, note.text);

        run.host.input.gamepadConnected = true;
        run.host.Frames(1);
        Assert.True(toggle.isInteractable);
        Assert.False(note.gameObject.activeSelf);
    }
}
