using System.Numerics;
using Mirvo.Engine;
using Xunit;

namespace Mirvo.Tests.UI;

public class CanvasGroupTests
{
    [Fact]
    public void Group_alphas_multiply_down_the_tree_into_the_drawn_colour()
    {
        using var f = new UIFixture();
        var outer = UIFactory.CreateRect(f.canvas.transform, "Outer").Stretch();
        outer.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var inner = UIFactory.CreateRect(outer.transform, "Inner").Stretch();
        inner.gameObject.AddComponent<CanvasGroup>().alpha = 0.5f;
        var image = UIFactory.CreateImage(inner.transform, "Overlay", Color.black.WithAlpha(0.8f));
        image.Rect().Stretch();

        Assert.Equal(0.2f, f.Draw().Single().color.a, 4);
        // Hidden objects draw nothing; a group at zero draws nothing either.
        inner.gameObject.SetActive(false);
        Assert.Empty(f.Draw());
        inner.gameObject.SetActive(true);
        outer.GetComponent<CanvasGroup>()!.alpha = 0f;
        Assert.Empty(f.Draw());
    }

    [Fact]
    public void A_group_can_stop_clicks_or_let_them_through()
    {
        using var f = new UIFixture();
        var group = f.canvas.gameObject.AddComponent<CanvasGroup>();
        var button = f.Button(f.canvas.transform, "Button", 0f, 0f);
        int n = 0;
        button.onClick += () => n++;
        var at = f.Screen(0f, 0f);

        group.interactable = false;
        f.Drag(at, at);
        Assert.Equal(0, n);
        Assert.True(f.ui.pointerOverUI);
        Assert.Equal(SelectionState.Disabled, button.state);

        group.blocksRaycasts = false;
        f.MouseAt(at, false);
        Assert.False(f.ui.pointerOverUI);

        group.interactable = group.blocksRaycasts = true;
        f.Drag(at, at);
        Assert.Equal(1, n);
    }

    [Fact]
    public void A_fade_reaches_its_alpha_in_its_time_and_calls_back_once()
    {
        using var f = new UIFixture();
        var overlay = UIFactory.CreateImage(f.canvas.transform, "BlackOverlay", Color.black);
        overlay.Rect().Stretch();
        var group = overlay.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        int done = 0;
        group.FadeTo(1f, 0.2f, () => done++);

        f.host.Frames(5);
        Assert.Equal(0.5f, group.alpha, 3);
        Assert.Equal(0, done);
        f.host.Frames(5);
        Assert.Equal(1f, group.alpha);
        Assert.Equal(1, done);
        f.host.Frames(5);
        Assert.Equal(1, done);

        // A new fade replaces a running one, whose callback never comes.
        int first = 0, second = 0;
        group.FadeTo(0f, 0.2f, () => first++);
        f.host.Frames(2);
        group.FadeTo(0f, 0.1f, () => second++);
        f.host.Frames(10);
        Assert.Equal((0, 1), (first, second));
        Assert.Equal(0f, group.alpha);
    }
}
