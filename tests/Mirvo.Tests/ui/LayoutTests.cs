using System.Numerics;
using Mirvo.Engine;
using Xunit;

namespace Mirvo.Tests.UI;

public class LayoutTests
{
    // A 300×100 box 20 px inside the top-left corner, a 200×80 box 40 px inside the
    // bottom-right one, a 400×200 box 100 px above the centre, and a child stretched
    // inside the centre box with 10 px margins; expected rects are x, y, w, h in screen pixels.
    public static TheoryData<int, int, float[], float[], float[], float[]> Windows => new()
    {
        { 1920, 1080, new[] { 20f, 960f, 300f, 100f }, new[] { 1680f, 40f, 200f, 80f }, new[] { 760f, 540f, 400f, 200f }, new[] { 770f, 550f, 380f, 180f } },
        { 1280, 720, new[] { 13.333f, 640f, 200f, 66.667f }, new[] { 1120f, 26.667f, 133.333f, 53.333f }, new[] { 506.667f, 360f, 266.667f, 133.333f }, new[] { 513.333f, 366.667f, 253.333f, 120f } },
        { 3840, 2160, new[] { 40f, 1920f, 600f, 200f }, new[] { 3360f, 80f, 400f, 160f }, new[] { 1520f, 1080f, 800f, 400f }, new[] { 1540f, 1100f, 760f, 360f } },
        { 800, 450, new[] { 8.333f, 400f, 125f, 41.667f }, new[] { 700f, 16.667f, 83.333f, 33.333f }, new[] { 316.667f, 225f, 166.667f, 83.333f }, new[] { 320.833f, 229.167f, 158.333f, 75f } },
        // Wider than 16:9: the scale follows the height, the corners stay in the corners.
        { 2560, 1080, new[] { 20f, 960f, 300f, 100f }, new[] { 2320f, 40f, 200f, 80f }, new[] { 1080f, 540f, 400f, 200f }, new[] { 1090f, 550f, 380f, 180f } },
        // Narrow: the scale stays at a half, so text stays readable; the reference width no longer fits.
        { 480, 720, new[] { 10f, 660f, 150f, 50f }, new[] { 360f, 20f, 100f, 40f }, new[] { 140f, 360f, 200f, 100f }, new[] { 145f, 365f, 190f, 90f } },
    };

    [Fact]
    public void In_a_narrow_window_a_fitted_width_stays_inside_and_a_screen_made_wider_shrinks_whole()
    {
        using var f = new UIFixture(480, 720);
        var root = f.canvas.transform;
        var fitted = UIFactory.CreateRect(root, "Fitted").Place(UIAnchor.Center, Vector2.Zero, new Vector2(1200f, 100f)).FitWidth(24f);
        var unfitted = UIFactory.CreateRect(root, "Unfitted").Place(UIAnchor.Center, Vector2.Zero, new Vector2(1200f, 100f));
        var screen = UIFactory.CreateRect(root, "Screen").Stretch();
        screen.gameObject.AddComponent<UIScaleToFit>().designSize = new Vector2(1300f, 1080f);
        var label = UIFactory.CreateLabel(screen.transform, "Words", "Effects volume", 44f);
        label.Rect().Place(UIAnchor.Center, new Vector2(-300f, 0f), new Vector2(520f, 72f));
        f.host.Frames(1);

        AssertRect(new[] { 12f, 335f, 456f, 50f }, fitted.rect);
        Assert.Equal(600f, unfitted.rect.width, 2);
        // 960 reference pixels of room for 1300: everything under the screen at 960/1300 of the scale.
        float k = 0.5f * 960f / 1300f;
        AssertRect(new[] { 240f - (300f + 260f) * k, 360f - 36f * k, 520f * k, 72f * k }, label.Rect().rect);
        var text = f.Draw().Single(c => c.kind == DrawKind.Text);
        Assert.Equal(44f * k, text.fontSize, 2);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Anchored_rects_land_in_place_at_every_window_size(int width, int height, float[] topLeft, float[] bottomRight, float[] centre, float[] inset)
    {
        using var f = new UIFixture(width, height);
        var root = f.canvas.transform;
        var a = UIFactory.CreateRect(root, "TopLeft").Place(UIAnchor.TopLeft, new Vector2(20f, -20f), new Vector2(300f, 100f));
        var b = UIFactory.CreateRect(root, "BottomRight").Place(UIAnchor.BottomRight, new Vector2(-40f, 40f), new Vector2(200f, 80f));
        var c = UIFactory.CreateRect(root, "Centre").Place(UIAnchor.Center, new Vector2(0f, 100f), new Vector2(400f, 200f));
        var d = UIFactory.CreateRect(c.transform, "Inset").Stretch(10f, 10f, 10f, 10f);
        f.host.Frames(1);

        AssertRect(topLeft, a.rect);
        AssertRect(bottomRight, b.rect);
        AssertRect(centre, c.rect);
        AssertRect(inset, d.rect);
    }

    [Fact]
    public void Resizing_the_window_moves_widgets_in_the_next_frame()
    {
        using var f = new UIFixture(1280, 720);
        var r = UIFactory.CreateRect(f.canvas.transform, "TopRight").Place(UIAnchor.TopRight, Vector2.Zero, new Vector2(100f, 100f));
        f.host.Frames(1);
        Assert.Equal(1280f, r.rect.xMax, 3);
        f.Resize(800, 450);
        f.host.Frames(1);
        Assert.Equal(800f, r.rect.xMax, 3);
        Assert.Equal(450f, r.rect.yMax, 3);
    }

    private static void AssertRect(float[] expected, ScreenRect actual)
    {
        Assert.Equal(expected[0], actual.x, 2);
        Assert.Equal(expected[1], actual.y, 2);
        Assert.Equal(expected[2], actual.width, 2);
        Assert.Equal(expected[3], actual.height, 2);
    }
}
