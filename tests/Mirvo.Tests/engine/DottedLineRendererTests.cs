using System.Numerics;
using Mirvo.Engine;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Engine;

// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class DottedLineRendererTests
{
    private static readonly Color Red = new(1f, 0f, 0f), Blue = new(0f, 0f, 1f), Green = new(0f, 1f, 0f);

    private static DottedLineRenderer Line(World world)
    {
        var line = world.CreateObject("Line").AddComponent<DottedLineRenderer>();
        line.transform.position = new Vector3(2f, 3f, 0f);
        line.dotSpacing = 0.5f;
        line.SetPositionCount(3);
        line.SetColorKeyCount(3);
        line.SetPosition(0, Vector3.Zero);
        line.SetPosition(1, new Vector3(1f, 0f, 1f));
        line.SetPosition(2, new Vector3(2f, 0f, 1f));
        line.SetColorKey(0, Red, 0f);
        line.SetColorKey(1, Blue, 0.5f);
        line.SetColorKey(2, Green, 1f);
        return line;
    }

    [Fact]
    public void Each_segment_is_drawn_in_the_key_of_the_point_it_ends_at_without_blending()
    {
        var world = new World();
        var line = Line(world);
        Assert.Equal(Blue, line.Evaluate(0.3f));
        Assert.Equal(Green, line.Evaluate(0.51f));

        var list = new DrawList();
        line.SubmitTo(list);
        // A dot on each point and one halfway along each segment, from the object's position.
        var dots = new List<(Vector2 at, Color color)>();
        for (int i = 0; i < list.count; i++) dots.Add((list[i].position, list[i].color));
        Assert.Equal(new[]
        {
            (new Vector2(2f, 3f), Red),
            (new Vector2(2.5f, 3f), Blue), (new Vector2(3f, 3f), Blue),
            (new Vector2(3.5f, 3f), Green), (new Vector2(4f, 3f), Green),
        }, dots);
    }

    [Fact]
    public void Changing_and_drawing_the_line_allocates_nothing_once_its_buffers_have_grown()
    {
        var world = new World();
        var line = Line(world);
        var list = new DrawList();
        line.SubmitTo(list);
        list.Clear();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 10; round++)
        {
            line.SetPositionCount(2);
            line.SetColorKeyCount(2);
            line.SetPositionCount(3);
            line.SetColorKeyCount(3);
            line.SetPosition(2, new Vector3(0f, 2f, 1f));
            line.SetColorKey(2, Red, 1f);
            line.SubmitTo(list);
            list.Clear();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
