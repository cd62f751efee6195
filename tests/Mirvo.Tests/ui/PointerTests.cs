using System.Numerics;
using Mirvo.Engine;
using Xunit;

namespace Mirvo.Tests.UI;

public class PointerTests
{
    // The button is 200×80 at the centre; (0, 0) is inside it, (400, 0) beside it.
    public static TheoryData<string, float, float, int> Presses => new()
    {
        { "press and release inside", 0f, 0f, 1 },
        { "release outside", 0f, 400f, 0 },
        { "press outside, release inside", 400f, 0f, 0 },
        { "dragged out and back in", 0f, 0f, 1 },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_click_fires_once_only_when_pressed_and_released_on_the_button(string what, float pressX, float releaseX, int clicks)
    {
        using var f = new UIFixture(1280, 720);
        var button = f.Button(f.canvas.transform, "Button", 0f, 0f);
        int n = 0;
        button.onClick += () => n++;

        f.MouseAt(f.Screen(pressX, 0f), true);
        if (what.StartsWith("dragged")) f.MouseAt(f.Screen(400f, 0f), true);
        f.MouseAt(f.Screen(releaseX, 0f), true);
        f.MouseAt(f.Screen(releaseX, 0f), true);
        Assert.Equal(0, n);
        f.MouseAt(f.Screen(releaseX, 0f), false);
        f.host.Frames(3);
        Assert.Equal(clicks, n);
    }

    [Fact]
    public void A_tap_clicks_and_a_cancelled_touch_does_not()
    {
        using var f = new UIFixture(1280, 720);
        var button = f.Button(f.canvas.transform, "Button", 0f, 0f);
        int n = 0;
        button.onClick += () => n++;
        var at = f.Screen(0f, 0f);

        Touch(f, TouchPhase.Began, at);
        Touch(f, TouchPhase.Ended, at);
        f.input.ClearTouches();
        f.host.Frames(1);
        Assert.Equal(1, n);

        Touch(f, TouchPhase.Began, at);
        Touch(f, TouchPhase.Canceled, at);
        f.input.ClearTouches();
        f.host.Frames(1);
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_disabled_button_shows_it_and_does_not_click()
    {
        using var f = new UIFixture();
        var button = f.Button(f.canvas.transform, "Button", 0f, 0f);
        button.interactable = false;
        int n = 0;
        button.onClick += () => n++;
        f.Drag(f.Screen(0f, 0f), f.Screen(0f, 0f));
        Assert.Equal(0, n);
        Assert.Equal(SelectionState.Disabled, button.state);
        Assert.Equal(button.colors.disabled, button.targetGraphic!.stateTint);
    }

    [Fact]
    public void Hover_and_press_states_follow_the_mouse_and_tint_the_button()
    {
        using var f = new UIFixture();
        var button = f.Button(f.canvas.transform, "Button", 0f, 0f);
        var image = (UIImage)button.targetGraphic!;
        var inside = f.Screen(0f, 0f);
        var outside = f.Screen(400f, 0f);

        f.MouseAt(outside, false);
        Assert.Equal(SelectionState.Normal, button.state);
        f.MouseAt(inside, false);
        Assert.Equal(SelectionState.Highlighted, button.state);
        Assert.Same(button, f.ui.hovered);
        f.MouseAt(inside, true);
        Assert.Equal(SelectionState.Pressed, button.state);
        var drawn = f.Draw().Single(c => c.kind == DrawKind.Rectangle);
        Assert.Equal(image.color.r * button.colors.pressed.r, drawn.color.r, 4);
        // Held but dragged off: no longer shown pressed, and nothing else lights up meanwhile.
        f.MouseAt(outside, true);
        Assert.Equal(SelectionState.Normal, button.state);
        f.MouseAt(inside, true);
        Assert.Equal(SelectionState.Pressed, button.state);
        f.MouseAt(inside, false);
        Assert.Equal(SelectionState.Highlighted, button.state);
    }

    [Fact]
    public void The_game_can_tell_in_the_same_frame_that_the_pointer_is_on_the_interface()
    {
        using var f = new UIFixture(1280, 720);
        f.Button(f.canvas.transform, "Button", 0f, 0f);
        UIFactory.CreateLabel(f.canvas.transform, "Caption", "Caption").Rect().Place(UIAnchor.Center, new Vector2(0f, 300f), new Vector2(400f, 80f));
        var probe = f.world.CreateObject("Probe").AddComponent<PointerProbe>();

        f.MouseAt(f.Screen(0f, 0f), false);
        Assert.True(probe.over);
        Assert.False(probe.consumed);
        // Labels let the pointer through to the world.
        f.MouseAt(f.Screen(0f, 300f), false);
        Assert.False(probe.over);
        Assert.False(f.ui.IsOverUI(f.Screen(0f, 300f)));
        Assert.True(f.ui.IsOverUI(f.Screen(0f, 0f)));

        f.MouseAt(f.Screen(0f, 0f), true);
        Assert.True(probe.consumed);
        // A drag that began on the interface stays the interface's when it leaves it.
        f.MouseAt(f.Screen(600f, 300f), true);
        Assert.False(probe.over);
        Assert.True(probe.consumed);
        f.MouseAt(f.Screen(600f, 300f), false);
        Assert.True(probe.consumed);
        f.MouseAt(f.Screen(600f, 300f), false);
        Assert.False(probe.consumed);

        // A press in the world is the world's.
        f.MouseAt(f.Screen(600f, 300f), true);
        Assert.False(probe.consumed);
    }

    [Fact]
    public void The_higher_canvas_and_the_later_sibling_take_the_click()
    {
        using var f = new UIFixture();
        var top = UIFactory.CreateCanvas(f.world, "Top", sortingOrder: 5);
        // Made after the top canvas but sorted under it.
        var under = UIFactory.CreateCanvas(f.world, "Under", sortingOrder: -1);
        var low = f.Button(under.transform, "Low", 0f, 0f);
        var first = f.Button(f.canvas.transform, "First", 0f, 0f);
        var second = f.Button(f.canvas.transform, "Second", 0f, 0f);
        var high = f.Button(top.transform, "High", 0f, 0f, 100f, 40f);
        var clicked = new List<string>();
        foreach (var b in new[] { low, first, second, high }) b.onClick += () => clicked.Add(b.name);

        f.Drag(f.Screen(0f, 0f), f.Screen(0f, 0f));
        f.Drag(f.Screen(80f, 0f), f.Screen(80f, 0f));
        Assert.Equal(new[] { "High", "Second" }, clicked);

        var order = f.Draw().Where(c => c.kind == DrawKind.Text).Select(c => c.text).ToArray();
        Assert.Equal(new[] { "Low", "First", "Second", "High" }, order);
    }

    private static void Touch(UIFixture f, TouchPhase phase, Vector2 at)
    {
        f.input.SetTouches(new[] { new Touch(7, phase, at, Vector2.Zero) });
        f.host.Frames(1);
    }

    private sealed class PointerProbe : Component
    {
        public bool over;
        public bool consumed;

        protected override void Update()
        {
            over = world.ui.pointerOverUI;
            consumed = world.ui.pointerConsumed;
        }
    }
}
