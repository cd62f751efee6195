using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.UI;

public class ShadowTests
{
    [Theory]
    [InlineData(false, 420f, 96f)]
    [InlineData(true, 560f, 560f)]
    public void Buttons_and_panels_sit_on_a_soft_shadow_drawn_before_them(bool panel, float w, float h)
    {
        using var f = new UIFixture();
        RectTransform rect;
        if (panel) rect = UIFactory.CreateImage(f.canvas.transform, "Box", UIFactory.PanelColor, 28f).Rect();
        else rect = f.Button(f.canvas.transform, "Button", 0f, 0f, w, h).Rect();
        rect.Place(UIAnchor.Center, Vector2.Zero, new Vector2(w, h));
        f.host.Frames(1);

        var drawn = f.Draw();
        int face = drawn.FindIndex(c => c.kind == DrawKind.Rectangle);
        Assert.True(face > 0, "nothing is drawn under the widget");
        var shadow = drawn.Take(face).ToList();
        Assert.All(shadow, c => Assert.Equal(DrawKind.Sprite, c.kind));

        // The pieces join into one patch round the widget, reaching past it most at the bottom.
        var box = drawn[face];
        float left = shadow.Min(c => c.position.X), bottom = shadow.Min(c => c.position.Y);
        float right = shadow.Max(c => c.position.X + c.size.X), top = shadow.Max(c => c.position.Y + c.size.Y);
        Assert.True(left < box.position.X && right > box.position.X + box.size.X && top > box.position.Y + box.size.Y);
        Assert.True(box.position.Y - bottom > top - (box.position.Y + box.size.Y), "the shadow does not fall below the widget");
        float covered = shadow.Sum(c => c.size.X * c.size.Y);
        Assert.Equal((right - left) * (top - bottom), covered, 1);
    }
}
