using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class SpriteMaskTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    // 4x2 pixels at 2 per unit: 2 x 1 units. The left half is opaque; on the right only the
    // last column shows anything: 0.2 (exactly the default cutoff) on top, 0.5 below.
    private static Sprite MaskPicture()
    {
        var clear = Color.clear;
        var pixels = new[]
        {
            Color.white, Color.white, clear, Color.white.WithAlpha(0.2f),
            Color.white, Color.white, clear, Color.white.WithAlpha(0.5f),
        };
        return new Sprite("mask", 4, 2, pixels) { pixelsPerUnit = 2f };
    }

    private SpriteMask Mask(Vector3 at, float turn = 0f, Vector2? scale = null, Transform? parent = null)
    {
        var obj = host.world.CreateObject("mask", parent);
        obj.transform.localPosition = at;
        obj.transform.localEulerAngles = new Vector3(0f, 0f, turn);
        var s = scale ?? Vector2.One;
        obj.transform.localScale = new Vector3(s.X, s.Y, 1f);
        var mask = obj.AddComponent<SpriteMask>();
        mask.sprite = MaskPicture();
        return mask;
    }

    public static TheoryData<string, float, float, float, float, float, bool> Placements => new()
    {
        // what, turn, scale x, scale y, point x, point y, covered — the mask stands at (10, 5).
        { "opaque half", 0f, 1f, 1f, 9.5f, 5f, true },
        { "clear column", 0f, 1f, 1f, 10.25f, 5f, false },
        { "alpha at the cutoff", 0f, 1f, 1f, 10.75f, 5.25f, false },
        { "alpha above the cutoff", 0f, 1f, 1f, 10.75f, 4.75f, true },
        { "just outside", 0f, 1f, 1f, 8.9f, 5f, false },
        { "turned: left half now below", 90f, 1f, 1f, 10f, 4.5f, true },
        { "turned: clear column now above", 90f, 1f, 1f, 10f, 5.25f, false },
        { "turned: the old left half is empty", 90f, 1f, 1f, 9.5f, 5f, false },
        { "stretched wide", 0f, 2f, 0.5f, 8.5f, 5f, true },
        { "squashed flat", 0f, 2f, 0.5f, 9f, 5.3f, false },
        { "mirrored", 0f, -1f, 1f, 10.5f, 5f, true },
        { "mirrored, the opaque side is gone", 0f, -1f, 1f, 9.75f, 5f, false },
        { "scaled to nothing, at its centre", 0f, 0f, 0f, 10f, 5f, false },
        { "scaled to nothing, where it was opaque", 0f, 0f, 0f, 9.5f, 5f, false },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_mask_covers_where_its_picture_is_opaque_as_placed_by_its_transform(string what, float turn, float sx, float sy, float px, float py, bool covered)
    {
        var mask = Mask(new Vector3(10f, 5f, 0f), turn, new Vector2(sx, sy));
        host.Frames(1);
        Assert.True(covered == mask.Contains(new Vector2(px, py)), what);
    }

    [Fact]
    public void A_mask_follows_its_parents_placement_and_scale()
    {
        var parent = host.world.CreateObject("character").transform;
        parent.localPosition = new Vector3(-3f, 1f, 0f);
        parent.localScale = new Vector3(2f, 2f, 1f);
        var mask = Mask(new Vector3(1f, 0f, 0f), parent: parent);
        // At (-1, 1), 4 x 2 units wide: the opaque half runs from x -3 to -1.
        Assert.True(mask.Contains(new Vector2(-2.5f, 1.8f)));
        Assert.False(mask.Contains(new Vector2(-0.5f, 1f)));
        parent.localScale = Vector3.Zero;
        Assert.False(mask.Contains(new Vector2(-3f, 1f)));
    }

    [Fact]
    public void Only_enabled_masks_on_active_objects_cover_or_are_sent_to_drawing()
    {
        host.world.renderer = new DrawingBackend();
        var live = Mask(new Vector3(0f, 0f, 0f));
        live.isCustomRangeActive = true;
        live.backSortingOrder = 2;
        live.frontSortingOrder = 4;
        var disabled = Mask(new Vector3(10f, 0f, 0f));
        disabled.enabled = false;
        var inactive = Mask(new Vector3(20f, 0f, 0f));
        inactive.gameObject.SetActive(false);
        var collapsed = Mask(new Vector3(30f, 0f, 0f), scale: Vector2.Zero);
        var pictureless = Mask(new Vector3(40f, 0f, 0f));
        pictureless.sprite = null;
        host.Frames(1);

        Assert.True(live.Contains(new Vector2(-0.5f, 0f)));
        Assert.False(disabled.Contains(new Vector2(9.5f, 0f)));
        Assert.False(inactive.Contains(new Vector2(19.5f, 0f)));
        var list = host.world.drawList;
        Assert.Equal(1, list.maskCount);
        var m = list.Mask(0);
        Assert.Equal((DrawKind.Mask, Vector2.Zero, new Vector2(2f, 1f), 0.2f), (m.kind, m.position, m.size, m.alphaCutoff));
        Assert.True(list.MaskAffects(0, SortingLayers.Default, 3));
        Assert.False(list.MaskAffects(0, SortingLayers.Default, 5));

        inactive.gameObject.SetActive(true);
        live.enabled = false;
        host.Frames(1);
        Assert.Equal(1, list.maskCount);
        Assert.Equal(new Vector2(20f, 0f), list.Mask(0).position);
    }

    public static TheoryData<string, bool, int, int, int, int, bool> Ranges => new()
    {
        // what, custom range, back, front, renderer's layer, renderer's order, clipped
        { "every renderer without a range", false, 0, 0, SortingLayers.Background, -40, true },
        { "the back order itself is outside", true, 9, 19, SortingLayers.Default, 9, false },
        { "just above the back", true, 9, 19, SortingLayers.Default, 10, true },
        { "the front order itself is inside", true, 9, 19, SortingLayers.Default, 19, true },
        { "above the front", true, 9, 19, SortingLayers.Default, 20, false },
        { "the next character's parts", true, 19, 29, SortingLayers.Default, 15, false },
        { "the same order on another layer", true, 9, 19, SortingLayers.Background, 15, false },
    };

    [Theory]
    [MemberData(nameof(Ranges))]
    public void A_custom_range_clips_only_the_orders_above_back_up_to_front_on_its_layer(string what, bool custom, int back, int front, int layer, int order, bool clipped)
    {
        var mask = Mask(Vector3.Zero);
        mask.isCustomRangeActive = custom;
        mask.backSortingOrder = back;
        mask.frontSortingOrder = front;
        Assert.True(clipped == mask.Affects(layer, order), what);
    }

    private sealed class DrawingBackend : IRenderBackend
    {
        public bool wantsDrawing => true;
        public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen) { }
    }
}
