using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

/// <summary>What a frame must draw again, against the one on the screen: nothing, a part (and which), or all of it.</summary>
public class ShownFrameTests
{
    // 1280×720 and a camera 10 units high: 72 pixels a unit, the world's origin at the window's centre.
    private static readonly Screen screen = new() { width = 1280, height = 720 };
    private static readonly CameraView view = new(Vector2.Zero, 5f, Color.black);
    private static readonly Sprite picture = new("p", 4, 4, new byte[64]);
    private static readonly Sprite other = new("q", 4, 4, new byte[64]);
    private const float Pixel = 1f / 72f;

    public sealed class Frame
    {
        public readonly DrawList world = new(), ui = new();
        public Vector2 a = new(-4f, 0f), b = new(4f, 0f);
        public Color colour = Color.white;
        public Sprite sprite = picture;
        public string label = "Moves 0";
        public bool extra;

        public Frame Build()
        {
            world.Clear();
            ui.Clear();
            Add(a, sprite, colour);
            Add(b, picture, Color.white);
            if (extra) Add(Vector2.Zero, picture, Color.white);
            ref var t = ref ui.Add();
            t.kind = DrawKind.Text;
            t.text = label;
            t.position = new Vector2(10, 10);
            t.size = new Vector2(100, 30);
            t.fontSize = 20;
            t.color = Color.white;
            world.Sort();
            return this;
        }

        private void Add(Vector2 at, Sprite s, Color c)
        {
            ref var d = ref world.Add();
            d.kind = DrawKind.Sprite;
            d.sprite = s;
            d.position = at;
            d.size = Vector2.One;
            d.pivot = new Vector2(0.5f, 0.5f);
            d.color = c;
        }
    }

    private static ShownFrame Shown(Frame f)
    {
        var shown = new ShownFrame();
        f.Build();
        shown.Remember(f.world, f.ui, view, screen);
        return shown;
    }

    public static TheoryData<string, Action<Frame>, FrameChange> Changes => new()
    {
        { "nothing", _ => { }, FrameChange.None },
        { "moved an eighth of a pixel less a hair", f => f.a.X += 0.12f * Pixel, FrameChange.None },
        { "moved a quarter of a pixel", f => f.a.X += 0.25f * Pixel, FrameChange.Part },
        { "a colour one step of 255 darker", f => f.colour = new Color(1f - 1f / 255f, 1f, 1f), FrameChange.Part },
        { "a colour change the screen cannot show", f => f.colour = new Color(1f - 0.001f, 1f, 1f), FrameChange.None },
        { "another picture", f => f.sprite = other, FrameChange.Part },
        { "one more thing drawn", f => f.extra = true, FrameChange.Whole },
        { "the interface's text", f => f.label = "Moves 1", FrameChange.Whole },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_is_told_apart_from_one_the_screen_would_not_show(string what, Action<Frame> change, FrameChange expected)
    {
        var f = new Frame();
        var shown = Shown(f);
        change(f);
        f.Build();
        Assert.True(expected == shown.Compare(f.world, f.ui, view, screen), what);
    }

    [Fact]
    public void The_part_drawn_again_covers_where_a_thing_was_and_where_it_is_and_no_more()
    {
        var f = new Frame();
        var shown = Shown(f);
        f.a.Y += 10 * Pixel;
        f.Build();
        Assert.Equal(FrameChange.Part, shown.Compare(f.world, f.ui, view, screen));
        // The sprite at (-4, 0) is 72 pixels square round window pixel (352, 360), then 10 pixels higher.
        var d = shown.damage;
        Assert.True(d.x <= 316 && d.x + d.width >= 388, $"{d}");
        Assert.True(d.y <= 324 && d.y + d.height >= 406, $"{d}");
        Assert.True(d.width <= 72 + 2 * ShownFrame.DamageMargin + 2 && d.height <= 82 + 2 * ShownFrame.DamageMargin + 2, $"{d}");
        Assert.Equal(1, shown.parts.Length);
    }

    [Fact]
    public void Changes_far_apart_are_drawn_again_as_parts_of_their_own_and_never_more_than_the_most()
    {
        var f = new Frame();
        var shown = Shown(f);
        f.a.Y += 3 * Pixel;
        f.b.Y += 3 * Pixel;
        f.Build();
        Assert.Equal(FrameChange.Part, shown.Compare(f.world, f.ui, view, screen));
        Assert.Equal(2, shown.parts.Length);
        Assert.True(shown.parts[0].area + shown.parts[1].area < shown.damage.area / 4, "two small parts, not the box round both");

        // A row of small changes a little apart: merged down to the most parts allowed, covering them all.
        var world = new DrawList();
        var ui = new DrawList();
        var many = new ShownFrame();
        void Row(float dy)
        {
            world.Clear();
            for (int i = 0; i < 9; i++)
            {
                ref var d = ref world.Add();
                d.kind = DrawKind.Rectangle;
                d.position = new Vector2(-8f + 2f * i, dy);
                d.size = new Vector2(0.2f, 0.2f);
                d.pivot = new Vector2(0.5f, 0.5f);
                d.color = Color.white;
            }
            world.Sort();
        }
        Row(0f);
        many.Remember(world, ui, view, screen);
        Row(2 * Pixel);
        Assert.Equal(FrameChange.Part, many.Compare(world, ui, view, screen));
        Assert.Equal(ShownFrame.MostParts, many.parts.Length);
        for (int i = 0; i < 9; i++)
        {
            float x = 640 + (-8f + 2f * i) * 72;
            bool covered = false;
            foreach (var p in many.parts) covered |= p.Contains(x - 7, 353, x + 7, 369);
            Assert.True(covered, $"the change at x {x}");
        }
    }

    [Fact]
    public void The_window_the_camera_or_a_forgotten_frame_draw_it_whole()
    {
        var f = new Frame();
        var shown = Shown(f);
        f.Build();
        Assert.Equal(FrameChange.Whole, shown.Compare(f.world, f.ui, view with { position = new Vector2(Pixel, 0f) }, screen));
        Assert.Equal(FrameChange.Whole, shown.Compare(f.world, f.ui, view, new Screen { width = 1281, height = 720 }));
        Assert.Equal(FrameChange.Whole, shown.Compare(f.world, f.ui, view with { background = Color.white }, screen));
        shown.Forget();
        Assert.Equal(FrameChange.Whole, shown.Compare(f.world, f.ui, view, screen));
    }

    [Fact]
    public void Slow_motion_shows_once_it_adds_up_even_outside_the_part_drawn()
    {
        var f = new Frame();
        var shown = Shown(f);
        // A drifts a tenth of a pixel a frame; B jumps, so frame 1 draws a part round B only.
        f.a.X += 0.1f * Pixel;
        f.b.Y += 5 * Pixel;
        f.Build();
        Assert.Equal(FrameChange.Part, shown.Compare(f.world, f.ui, view, screen));
        Assert.True(shown.damage.x > 700, "only B's side of the window");
        shown.RememberPart(f.world);
        // A, not redrawn, is still where the screen shows it: two tenths away now.
        f.a.X += 0.1f * Pixel;
        f.Build();
        Assert.Equal(FrameChange.Part, shown.Compare(f.world, f.ui, view, screen));
        Assert.True(shown.damage.x < 400, "A's side of the window");
    }

    [Fact]
    public void A_mesh_counts_by_its_vertices_and_a_frame_kept_allocates_nothing()
    {
        var vertices = new Vector2[] { new(0, 0), new(1, 0), new(0, 1) };
        var uvs = new Vector2[] { new(0, 0), new(1, 0), new(0, 1) };
        var triangles = new[] { 0, 1, 2 };
        var world = new DrawList();
        var ui = new DrawList();
        void Build()
        {
            world.Clear();
            ref var m = ref world.Add();
            m.kind = DrawKind.Mesh;
            m.sprite = picture;
            m.color = Color.white;
            m.meshVertices = vertices;
            m.meshUvs = uvs;
            m.meshTriangles = triangles;
            world.Sort();
        }
        var shown = new ShownFrame();
        Build();
        shown.Remember(world, ui, view, screen);
        vertices[2].Y += 0.05f * Pixel;
        Build();
        Assert.Equal(FrameChange.None, shown.Compare(world, ui, view, screen));
        vertices[2].Y += 3 * Pixel;
        Build();
        Assert.Equal(FrameChange.Part, shown.Compare(world, ui, view, screen));
        Assert.InRange(shown.damage.y + shown.damage.height, 360 + 72, 360 + 76 + 2 * ShownFrame.DamageMargin);

        shown.Remember(world, ui, view, screen);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            vertices[1].X += (i % 2 == 0 ? 1 : -1) * Pixel;
            Build();
            if (shown.Compare(world, ui, view, screen) == FrameChange.Part) shown.RememberPart(world);
            else shown.Remember(world, ui, view, screen);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
