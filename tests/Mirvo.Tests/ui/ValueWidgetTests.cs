using System.Numerics;
using Mirvo.Engine;
using Xunit;

namespace Mirvo.Tests.UI;

public class ValueWidgetTests
{
    /// <summary>A 500 px slider at the centre, 0..10 in whole numbers, in a panel with a button below it.</summary>
    private static (UIFixture f, UISlider slider, UIButton below, List<float> changes) Slider()
    {
        var f = new UIFixture(1280, 720);
        var panel = f.Panel("Options");
        var slider = UIFactory.CreateSlider(panel.transform, "Volume", 0f, 10f, 5f);
        slider.wholeNumbers = true;
        var below = f.Button(panel.transform, "Back", 0f, -200f);
        var changes = new List<float>();
        slider.onValueChanged += changes.Add;
        return (f, slider, below, changes);
    }

    [Fact]
    public void Dragging_sets_the_value_from_the_pointer_and_clamps_past_the_ends()
    {
        var (f, slider, _, changes) = Slider();
        using var _f = f;
        // 500 px wide from x = -250: 25% along is -125.
        f.MouseAt(f.Screen(-125f, 0f), true);
        Assert.Equal(3f, slider.value);
        f.MouseAt(f.Screen(150f, 60f), true);
        Assert.Equal(8f, slider.value);
        f.MouseAt(f.Screen(900f, 0f), true);
        Assert.Equal(10f, slider.value);
        f.MouseAt(f.Screen(900f, 0f), false);
        f.MouseAt(f.Screen(0f, 0f), false);
        Assert.Equal(new[] { 3f, 8f, 10f }, changes);
        // The fill reaches the value, the handle stands on it.
        f.host.Frames(1);
        Assert.Equal(slider.fillRect!.rect.xMax, slider.handleRect!.rect.center.X, 2);
        Assert.Equal(f.Screen(250f, 0f).X, slider.fillRect.rect.xMax, 2);
    }

    [Fact]
    public void Focused_left_and_right_step_the_value_while_up_and_down_move_on()
    {
        var (f, slider, below, changes) = Slider();
        using var _f = f;
        f.host.Frames(1);
        Assert.Same(slider, f.ui.focused);
        f.Tap(Key.Right);
        f.Tap(Key.Right);
        f.Tap(Key.Left);
        Assert.Equal(new[] { 6f, 7f, 6f }, changes);
        f.Pad(GamepadButton.DPadLeft);
        Assert.Equal(5f, slider.value);
        f.Tap(Key.Down);
        Assert.Same(below, f.ui.focused);
        Assert.Equal(5f, slider.value);
    }

    [Fact]
    public void Values_are_clamped_rounded_and_set_quietly_on_request()
    {
        var (f, slider, _, changes) = Slider();
        using var _f = f;
        slider.value = 12.7f;
        slider.value = -3f;
        slider.value = 4.4f;
        slider.value = 4.2f;
        slider.SetValueWithoutNotify(9f);
        Assert.Equal(new[] { 10f, 0f, 4f }, changes);
        Assert.Equal(9f, slider.value);
        Assert.Equal(0.9f, slider.normalizedValue, 4);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_enter_and_shows_its_checkmark_only_when_on()
    {
        using var f = new UIFixture();
        var panel = f.Panel("Options");
        var toggle = UIFactory.CreateToggle(panel.transform, "Vibrate", "Vibration");
        var changes = new List<bool>();
        toggle.onValueChanged += changes.Add;

        f.Drag(f.Screen(-150f, 0f), f.Screen(-150f, 0f));
        Assert.True(toggle.isOn);
        Assert.Contains(f.Draw(), c => c.color == toggle.checkmark!.color);
        f.Tap(Key.Tab);
        f.Tap(Key.Enter);
        Assert.False(toggle.isOn);
        Assert.DoesNotContain(f.Draw(), c => c.color == toggle.checkmark!.color);
        toggle.SetIsOnWithoutNotify(true);
        toggle.isOn = true;
        Assert.Equal(new[] { true, false }, changes);
    }
}
