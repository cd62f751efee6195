using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class DrawListTests
{
    [Fact]
    public void Commands_sort_by_layer_then_order_then_submission_across_negative_and_positive_values()
    {
        var list = new DrawList();
        var submitted = new (int layer, int order, string tag)[]
        {
            (SortingLayers.Default, 10, "player"),
            (SortingLayers.Background, 0, "tile a"),
            (SortingLayers.Interface, -5, "panel"),
            (SortingLayers.Background, 0, "tile b"),
            (SortingLayers.Default, -3, "corpse"),
            (SortingLayers.Background, -1, "under tiles"),
        };
        foreach (var (layer, order, tag) in submitted)
        {
            ref var c = ref list.Add();
            c.sortingLayer = layer;
            c.sortingOrder = order;
            c.text = tag;
        }
        list.Sort();
        var drawn = new List<string>();
        for (int i = 0; i < list.count; i++) drawn.Add(list[i].text!);
        Assert.Equal(new[] { "under tiles", "tile a", "tile b", "corpse", "player", "panel" }, drawn);
    }
}
