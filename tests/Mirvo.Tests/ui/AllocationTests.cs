using System.Numerics;
using Mirvo.Engine;
using Xunit;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.UI;

// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class AllocationTests
{
    [Fact]
    public void Laying_out_routing_input_and_describing_a_menu_allocates_nothing_per_frame()
    {
        using var f = new UIFixture();
        var panel = f.Panel("Options");
        f.Button(panel.transform, "Back", 0f, -200f);
        UIFactory.CreateSlider(panel.transform, "Volume", 0f, 1f, 0.5f);
        UIFactory.CreateToggle(panel.transform, "Vibrate", "Vibration", true).Rect().anchoredPosition = new Vector2(0f, 200f);
        panel.gameObject.AddComponent<CanvasGroup>().alpha = 0.9f;
        var list = new DrawList();
        f.Tap(Key.Tab);
        f.input.mousePosition = f.Screen(0f, 0f);
        f.input.SetMouseButton(0, true);
        f.host.Frames(3);
        list.Clear();
        f.ui.Describe(list);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++)
        {
            f.input.mousePosition = f.Screen(i * 4f - 100f, 0f);
            f.host.Frames(1);
            list.Clear();
            f.ui.Describe(list);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
