using System.Numerics;
using Mirvo.Engine;
using Xunit;

namespace Mirvo.Tests.UI;

public class NavigationTests
{
    /// <summary>A panel of three buttons in a column, and one button of the level outside any panel.</summary>
    private static (UIFixture f, UIPanel panel, UIButton[] buttons, List<string> clicks) Menu()
    {
        var f = new UIFixture();
        var panel = f.Panel("Menu");
        var buttons = new[]
        {
            f.Button(panel.transform, "Play", 0f, 200f),
            f.Button(panel.transform, "Options", 0f, 0f),
            f.Button(panel.transform, "Quit", 0f, -200f),
        };
        var outside = f.Button(f.canvas.transform, "Pause", 800f, 450f);
        var clicks = new List<string>();
        foreach (var b in buttons.Append(outside)) b.onClick += () => clicks.Add(b.name);
        return (f, panel, buttons, clicks);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_panel_in_order_and_wrap()
    {
        var (f, _, b, _) = Menu();
        using var _f = f;
        // The first key only shows the focus.
        f.Tap(Key.Tab);
        Assert.Same(b[0], f.ui.focused);
        Assert.True(f.ui.focusVisible);
        Assert.Equal(SelectionState.Selected, b[0].state);
        f.Tap(Key.Tab);
        f.Tap(Key.Tab);
        Assert.Same(b[2], f.ui.focused);
        // The level's button outside the panel is never reached.
        f.Tap(Key.Tab);
        Assert.Same(b[0], f.ui.focused);
        f.Tap(Key.Tab, shift: true);
        Assert.Same(b[2], f.ui.focused);
    }

    [Fact]
    public void Arrows_move_to_the_neighbour_in_their_direction_and_stop_at_the_edge()
    {
        var (f, _, b, _) = Menu();
        using var _f = f;
        f.Tap(Key.Down);
        Assert.Same(b[0], f.ui.focused);
        f.Tap(Key.Down);
        f.Tap(Key.Down);
        Assert.Same(b[2], f.ui.focused);
        f.Tap(Key.Down);
        Assert.Same(b[2], f.ui.focused);
        f.Tap(Key.Up);
        Assert.Same(b[1], f.ui.focused);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_and_tell_the_game()
    {
        var (f, panel, b, clicks) = Menu();
        using var _f = f;
        // With nothing focused, Enter is the game's.
        f.input.SetKey(Key.Enter, true);
        f.host.Frames(1);
        Assert.False(f.ui.navigationConsumed);
        f.input.SetKey(Key.Enter, false);
        f.host.Frames(1);
        Assert.Empty(clicks);

        panel.firstSelected = b[1];
        f.Tap(Key.Tab);
        Assert.Same(b[1], f.ui.focused);
        f.input.SetKey(Key.Enter, true);
        f.host.Frames(1);
        Assert.True(f.ui.navigationConsumed);
        f.input.SetKey(Key.Enter, false);
        f.host.Frames(1);
        f.Tap(Key.Space);
        Assert.Equal(new[] { "Options", "Options" }, clicks);
    }

    [Fact]
    public void The_top_most_shown_panel_has_the_keys_and_the_back_event()
    {
        var (f, menu, b, clicks) = Menu();
        using var _f = f;
        int menuBacks = 0, dialogBacks = 0;
        menu.onBack += () => menuBacks++;
        var dialog = f.Panel("Dialog");
        var yes = f.Button(dialog.transform, "Yes", 300f, 0f);
        yes.onClick += () => clicks.Add("Yes");
        dialog.onBack += () => dialogBacks++;

        f.Tap(Key.Tab);
        Assert.Same(yes, f.ui.focused);
        Assert.Same(dialog, f.ui.activePanel);
        f.Tap(Key.Escape);
        Assert.Equal((0, 1), (menuBacks, dialogBacks));

        // Hidden, the dialog gives the focus back to the menu.
        dialog.Hide();
        f.host.Frames(1);
        Assert.Null(f.ui.focused);
        f.Tap(Key.Tab);
        Assert.Same(b[0], f.ui.focused);
        f.Tap(Key.Escape);
        Assert.Equal((1, 1), (menuBacks, dialogBacks));
    }

    [Fact]
    public void Escape_stays_with_the_game_when_the_panel_binds_no_back()
    {
        var (f, _, _, _) = Menu();
        using var _f = f;
        f.input.SetKey(Key.Escape, true);
        f.host.Frames(1);
        Assert.False(f.ui.navigationConsumed);
    }

    [Fact]
    public void Without_a_panel_the_keys_are_not_taken()
    {
        using var f = new UIFixture();
        var b = f.Button(f.canvas.transform, "Pause", 0f, 0f);
        f.Tap(Key.Tab);
        f.Tap(Key.Down);
        Assert.Null(f.ui.focused);
        Assert.Equal(SelectionState.Normal, b.state);
    }

    [Fact]
    public void The_gamepad_moves_presses_and_goes_back()
    {
        var (f, menu, b, clicks) = Menu();
        using var _f = f;
        int backs = 0;
        menu.onBack += () => backs++;
        f.Pad(GamepadButton.DPadDown);
        f.Pad(GamepadButton.DPadDown);
        Assert.Same(b[1], f.ui.focused);
        f.Pad(GamepadButton.South);
        Assert.Equal(new[] { "Options" }, clicks);
        f.Pad(GamepadButton.East);
        Assert.Equal(1, backs);
    }

    [Fact]
    public void A_held_stick_steps_once_then_repeats_after_a_delay()
    {
        var (f, _, b, _) = Menu();
        using var _f = f;
        f.Tap(Key.Tab);
        Assert.Same(b[0], f.ui.focused);
        f.input.gamepadConnected = true;
        f.input.leftStick = new Vector2(0.1f, -0.9f);
        f.host.Frames(1);
        Assert.Same(b[1], f.ui.focused);
        // 0.4 s at 0.02 s a frame: still on the second button one frame short of it.
        f.host.Frames(19);
        Assert.Same(b[1], f.ui.focused);
        f.host.Frames(1);
        Assert.Same(b[2], f.ui.focused);
        // A stick barely off centre is no direction.
        f.input.leftStick = new Vector2(0f, 0.3f);
        f.host.Frames(30);
        Assert.Same(b[2], f.ui.focused);
    }

    [Fact]
    public void A_click_moves_the_focus_without_showing_it_and_the_next_arrow_shows_it()
    {
        var (f, _, b, _) = Menu();
        using var _f = f;
        f.Drag(f.Screen(0f, -200f), f.Screen(0f, -200f));
        Assert.Same(b[2], f.ui.focused);
        Assert.False(f.ui.focusVisible);
        Assert.DoesNotContain(f.Draw(), c => c.outline > 0f);
        f.Tap(Key.Up);
        Assert.Same(b[2], f.ui.focused);
        Assert.True(f.ui.focusVisible);
        Assert.Contains(f.Draw(), c => c.outline > 0f);
    }
}
