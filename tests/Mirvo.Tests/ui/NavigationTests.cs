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
    public void A_panel_opens_with_its_first_widget_focused_and_shown()
    {
        var (f, panel, b, _) = Menu();
        using var _f = f;
        f.host.Frames(1);
        Assert.Same(b[0], f.ui.focused);
        Assert.True(f.ui.focusVisible);
        Assert.Equal(SelectionState.Selected, b[0].state);
        Assert.Contains(f.Draw(), c => c.outline > 0f);

        // Shown again, it opens on its chosen first widget, not where the focus was.
        f.Tap(Key.Tab);
        panel.firstSelected = b[2];
        panel.Hide();
        f.host.Frames(1);
        panel.Show();
        f.host.Frames(1);
        Assert.Same(b[2], f.ui.focused);
    }

    [Fact]
    public void A_first_widget_not_pressable_yet_is_waited_for_while_tab_reaches_the_others()
    {
        var (f, panel, b, clicks) = Menu();
        using var _f = f;
        panel.firstSelected = b[2];
        b[2].interactable = false;
        f.Tap(Key.Enter);
        Assert.Null(f.ui.focused);
        Assert.Empty(clicks);
        b[2].interactable = true;
        f.host.Frames(1);
        Assert.Same(b[2], f.ui.focused);

        panel.Hide();
        f.host.Frames(1);
        b[2].interactable = false;
        panel.Show();
        f.Tap(Key.Tab);
        Assert.Same(b[0], f.ui.focused);
        // Hidden rather than locked, it is passed over for the panel's first.
        b[2].gameObject.SetActive(false);
        panel.Hide();
        f.host.Frames(1);
        panel.Show();
        f.host.Frames(1);
        Assert.Same(b[0], f.ui.focused);
    }

    [Fact]
    public void Tab_and_shift_tab_walk_the_panel_in_order_and_wrap()
    {
        var (f, _, b, _) = Menu();
        using var _f = f;
        f.Tap(Key.Tab);
        Assert.Same(b[1], f.ui.focused);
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
        Assert.Same(b[1], f.ui.focused);
        f.Tap(Key.Down);
        f.Tap(Key.Down);
        Assert.Same(b[2], f.ui.focused);
        f.Tap(Key.Up);
        Assert.Same(b[1], f.ui.focused);
    }

    [Fact]
    public void Enter_and_space_press_the_focused_button_at_once_and_tell_the_game()
    {
        var (f, panel, b, clicks) = Menu();
        using var _f = f;
        panel.firstSelected = b[1];
        f.input.SetKey(Key.Enter, true);
        f.host.Frames(1);
        Assert.True(f.ui.navigationConsumed);
        f.input.SetKey(Key.Enter, false);
        f.host.Frames(1);
        Assert.False(f.ui.navigationConsumed);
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
        f.Tap(Key.Down);
        var dialog = f.Panel("Dialog");
        var yes = f.Button(dialog.transform, "Yes", 300f, 0f);
        yes.onClick += () => clicks.Add("Yes");
        dialog.onBack += () => dialogBacks++;

        f.host.Frames(1);
        Assert.Same(yes, f.ui.focused);
        Assert.Same(dialog, f.ui.activePanel);
        f.Tap(Key.Escape);
        Assert.Equal((0, 1), (menuBacks, dialogBacks));

        // Hidden, the dialog gives the focus back to the menu, on the widget it had.
        dialog.Hide();
        f.host.Frames(1);
        Assert.Same(b[1], f.ui.focused);
        Assert.True(f.ui.focusVisible);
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
        int clicks = 0;
        b.onClick += () => clicks++;
        f.Tap(Key.Tab);
        f.Tap(Key.Down);
        f.Tap(Key.Enter);
        Assert.Null(f.ui.focused);
        Assert.Equal(0, clicks);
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
        Assert.Same(b[1], f.ui.focused);
        f.Pad(GamepadButton.South);
        Assert.Equal(new[] { "Options" }, clicks);
        f.Pad(GamepadButton.East);
        Assert.Equal(1, backs);
        // Start is the game's, but for a panel it opened.
        f.Pad(GamepadButton.Start);
        Assert.Equal(1, backs);
        menu.startGoesBack = true;
        f.Pad(GamepadButton.Start);
        Assert.Equal(2, backs);
    }

    [Fact]
    public void A_panel_that_reads_its_own_keys_leaves_enter_space_and_escape_but_takes_the_pad()
    {
        var (f, menu, b, clicks) = Menu();
        using var _f = f;
        int backs = 0;
        menu.onBack += () => backs++;
        menu.readsOwnKeys = true;
        foreach (var key in new[] { Key.Enter, Key.Space, Key.Escape })
        {
            f.input.SetKey(key, true);
            f.host.Frames(1);
            Assert.False(f.ui.navigationConsumed);
            f.input.SetKey(key, false);
            f.host.Frames(1);
        }
        Assert.Empty(clicks);
        Assert.Equal(0, backs);
        f.Pad(GamepadButton.South);
        f.Pad(GamepadButton.East);
        Assert.Equal(new[] { "Play" }, clicks);
        Assert.Equal(1, backs);
        Assert.Same(b[0], f.ui.focused);
    }

    [Fact]
    public void A_held_stick_steps_once_then_repeats_after_a_delay()
    {
        var (f, _, b, _) = Menu();
        using var _f = f;
        f.host.Frames(1);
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
    public void The_pointer_moves_the_panel_focus_and_shows_it_but_never_focuses_outside_the_panel()
    {
        var (f, _, b, clicks) = Menu();
        using var _f = f;
        f.MouseAt(f.Screen(0f, -200f), false);
        Assert.Same(b[2], f.ui.focused);
        Assert.True(f.ui.focusVisible);
        // Resting there, the pointer lets the keys move on.
        f.Tap(Key.Up);
        Assert.Same(b[1], f.ui.focused);
        f.host.Frames(3);
        Assert.Same(b[1], f.ui.focused);

        // A panel opening under the resting pointer keeps its first widget.
        var dialog = f.Panel("Dialog");
        var yes = f.Button(dialog.transform, "Yes", 300f, 0f);
        var no = f.Button(dialog.transform, "No", 0f, -200f);
        f.host.Frames(2);
        Assert.Same(yes, f.ui.focused);
        dialog.Hide();
        f.host.Frames(1);

        // The level's button takes the click but no focus, and the panel keeps its own.
        f.Drag(f.Screen(800f, 450f), f.Screen(800f, 450f));
        Assert.Equal(new[] { "Pause" }, clicks);
        Assert.Same(b[1], f.ui.focused);
    }
}
