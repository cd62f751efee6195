using System.Numerics;
using Mirvo.Engine;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Engine;

// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class TriggerAreaTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private TriggerArea Area(string name, Vector2 at, TriggerShape shape = TriggerShape.Circle, float radius = 0.5f, int layer = 0)
    {
        var obj = host.world.CreateObject(name);
        obj.transform.position = new Vector3(at, 0f);
        var a = obj.AddComponent<TriggerArea>();
        a.shape = shape;
        a.radius = radius;
        a.layer = layer;
        return a;
    }

    [Theory]
    // A circle of 0.5 at (0, 0) and a 1 x 2 box at (3, 0), on layers 0 and 2.
    [InlineData(0.6f, 0f, 0.1f, ~0, "circle")]      // touching counts
    [InlineData(0.7f, 0f, 0.1f, ~0, null)]
    [InlineData(0.4f, 0.4f, 0f, ~0, null)]          // inside the circle's square, outside the circle
    [InlineData(2.4f, 0.95f, 0.1f, ~0, "box")]      // the box's corner region
    [InlineData(2.4f, 1.2f, 0.1f, ~0, null)]
    [InlineData(3f, 0.9f, 0f, ~0, "box")]
    [InlineData(0f, 0f, 0.1f, 1 << 2, null)]        // the circle is on layer 0
    [InlineData(3f, 0f, 0.1f, 1 << 2, "box")]
    public void A_circle_query_finds_the_areas_it_reaches_on_the_asked_layers(float x, float y, float r, int mask, string? expected)
    {
        Area("circle", Vector2.Zero);
        var box = Area("box", new Vector2(3f, 0f), TriggerShape.Box, layer: 2);
        box.size = new Vector2(1f, 2f);

        Assert.Equal(expected, Physics2D.OverlapCircle(host.world, new Vector2(x, y), r, mask)?.name);
    }

    [Fact]
    public void The_typed_query_looks_past_areas_without_the_component_and_ignores_switched_off_ones()
    {
        var plain = Area("plain", Vector2.Zero);
        var marked = Area("marked", new Vector2(0.2f, 0f));
        marked.gameObject.AddComponent<Marker>();
        Assert.Same(marked.GetComponent<Marker>(), Physics2D.OverlapCircle<Marker>(host.world, Vector2.Zero, 0.1f));

        marked.gameObject.SetActive(false);
        Assert.Null(Physics2D.OverlapCircle<Marker>(host.world, Vector2.Zero, 0.1f));
        var found = new List<TriggerArea>();
        Assert.Equal(1, Physics2D.OverlapCircleAll(host.world, Vector2.Zero, 0.1f, found));
        Assert.Same(plain, found[0]);

        Component.Destroy(plain.gameObject);
        Assert.Null(Physics2D.OverlapCircle(host.world, Vector2.Zero, 0.1f));
    }

    [Fact]
    public void A_body_passing_through_a_watching_area_enters_once_stays_and_exits_in_fixed_steps()
    {
        var watcher = Area("watcher", Vector2.Zero, radius: 0.4f);
        var body = Area("body", new Vector2(-1f, 0f), radius: 0.2f);
        var events = new List<string>();
        watcher.onTriggerEnter = a => events.Add($"enter {a.name} @{host.world.clock.fixedStepCount}");
        watcher.onTriggerStay = a => events.Add($"stay @{host.world.clock.fixedStepCount}");
        watcher.onTriggerExit = a => events.Add($"exit {a.name} @{host.world.clock.fixedStepCount}");

        // Reach 0.6; 0.25 a step: at -0.75 (apart), -0.5, -0.25, 0, 0.25, 0.5 (in), 0.75 (apart).
        for (int i = 0; i < 7; i++)
        {
            body.transform.position += new Vector3(0.25f, 0f, 0f);
            host.Frames(1);
        }

        Assert.Equal(new[] { "enter body @2", "stay @3", "stay @4", "stay @5", "stay @6", "exit body @7" }, events);
    }

    [Fact]
    public void A_contact_ends_when_the_other_area_goes_and_begins_anew_when_it_comes_back()
    {
        var watcher = Area("watcher", Vector2.Zero);
        var body = Area("body", Vector2.Zero);
        var events = new List<string>();
        watcher.onTriggerEnter = a => events.Add("enter");
        watcher.onTriggerExit = a => events.Add("exit");

        host.Frames(1);
        body.enabled = false;
        host.Frames(1);
        body.enabled = true;
        host.Frames(1);
        Component.Destroy(body.gameObject);
        host.Frames(2);

        Assert.Equal(new[] { "enter", "exit", "enter", "exit" }, events);
    }

    [Fact]
    public void Watching_and_asking_allocate_nothing_once_running()
    {
        var watcher = Area("watcher", Vector2.Zero);
        watcher.onTriggerEnter = a => { };
        watcher.onTriggerExit = a => { };
        var body = Area("body", new Vector2(-2f, 0f));
        host.Frames(5);
        // The body goes in and out during the measured frames: the first contact must not grow anything.

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 40; i++)
        {
            body.transform.position += new Vector3(0.1f, 0f, 0f);
            host.Frames(1);
            Physics2D.OverlapCircle<Marker>(host.world, Vector2.Zero, 0.1f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private sealed class Marker : Component
    {
    }
}
