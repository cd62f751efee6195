using Mirvo.Engine;
using Mirvo.Game.Flow;
using static Mirvo.Game.Messaging.MessageType;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.UI;

/// <summary>The pause button, the pause panel's three buttons and Escape.</summary>
public class PauseMenuTests
{
    [Fact]
    public void Pause_and_continue_by_mouse_suspend_and_free_the_character()
    {
        using var level = new InterfaceLevel("@..");
        Assert.Equal("L1", level.ui.levelText!.text);
        level.Click("PauseButton");
        Assert.True(level.ui.pauseMenu!.isOpen);
        Assert.Equal(States.Suspended, level.f.player.state);
        Assert.Equal(GameState.Paused, level.f.gm.gameState);

        level.Click("ContinueButton");
        Assert.False(level.ui.pauseMenu.isOpen);
        Assert.Equal(States.Alive, level.f.player.state);
        Assert.Equal(GameState.Running, level.f.gm.gameState);
        Assert.Equal(new[] { GamePaused, GameUnpaused }, level.f.Types(GamePaused, GameUnpaused, ResetLevel));
    }

    [Fact]
    public void Reset_from_the_pause_panel_leaves_the_character_free_to_move_afterwards()
    {
        using var level = new InterfaceLevel("@..");
        level.Click("PauseButton");
        level.Click("ResetLevelButton");
        Assert.False(level.ui.pauseMenu!.isOpen);
        level.host.Frames(40);
        Assert.Equal(1, level.f.Count(UILevelResetComplete));
        Assert.Equal(new[] { States.Alive }, level.f.Stack);
        Assert.Equal(GameState.Running, level.f.gm.gameState);
    }

    [Fact]
    public void Menu_from_the_pause_panel_loads_the_menu_and_hides_the_interface()
    {
        using var level = new InterfaceLevel("@..");
        level.Click("PauseButton");
        level.Click("MenuButton");
        Assert.True(level.host.FramesUntil(() => level.f.world.scenes.activeScene.name == GameManager.MenuSceneName, 20) > 0);
        level.host.Frames(2);
        Assert.False(level.ui.gameObject.activeSelf);
        Assert.Equal("L1", level.f.gm.playerData.lastPlayedLevel);
    }

    [Fact]
    public void Escape_opens_the_pause_panel_and_closes_it_again()
    {
        using var level = new InterfaceLevel("@..");
        level.host.TapKey(Key.Escape);
        Assert.True(level.ui.pauseMenu!.isOpen);
        Assert.Equal(States.Suspended, level.f.player.state);
        level.host.TapKey(Key.Escape);
        Assert.False(level.ui.pauseMenu.isOpen);
        Assert.Equal(States.Alive, level.f.player.state);
        Assert.Equal(new[] { GamePaused, GameUnpaused }, level.f.Types(GamePaused, GameUnpaused));
        Assert.Equal("L1", level.f.world.scenes.activeScene.name);
    }

    [Fact]
    public void The_pause_panel_opens_on_continue_and_answers_the_keys_and_the_pad()
    {
        using var level = new InterfaceLevel("@..");
        var ui = level.f.world.ui;
        var input = level.host.input;
        level.host.TapKey(Key.Escape);
        Assert.Equal("ContinueButton", ui.focused?.name);
        level.host.TapKey(Key.Enter);
        Assert.False(level.ui.pauseMenu!.isOpen);
        Assert.Equal(States.Alive, level.f.player.state);

        // The mouse resting on the pause button does not take the focus from Continue.
        level.Click("PauseButton");
        // The panel the click opened takes the focus in the next frame.
        level.host.Frames(1);
        Assert.Equal("ContinueButton", ui.focused?.name);
        input.gamepadConnected = true;
        foreach (var button in new[] { GamepadButton.DPadDown, GamepadButton.Start })
        {
            input.SetGamepadButton(button, true);
            level.host.Frames(1);
            input.SetGamepadButton(button, false);
            level.host.Frames(1);
            if (button == GamepadButton.DPadDown) Assert.Equal("ResetLevelButton", ui.focused?.name);
        }
        Assert.False(level.ui.pauseMenu.isOpen);
        Assert.Equal(0, level.f.Count(ResetLevel));
        Assert.Equal(new[] { GamePaused, GameUnpaused, GamePaused, GameUnpaused }, level.f.Types(GamePaused, GameUnpaused));
    }

    [Fact]
    public void Escape_does_not_pause_a_won_level()
    {
        using var level = new InterfaceLevel("@..");
        level.f.Queue(LevelWon, null);
        level.host.Frames(1);
        Assert.False(level.ui.globalButtonsShown);
        level.host.TapKey(Key.Escape);
        Assert.False(level.ui.pauseMenu!.isOpen);
        Assert.Equal(0, level.f.Count(GamePaused));
    }
}
