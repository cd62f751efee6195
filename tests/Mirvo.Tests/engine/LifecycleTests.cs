using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class LifecycleTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_component_wakes_enables_and_starts_before_its_first_update_and_is_torn_down_in_order()
    {
        var trace = new List<string>();
        var p = host.world.CreateObject("a").AddComponent<Probe>();
        p.trace = trace;
        host.Frames(2);
        p.gameObject.SetActive(false);
        p.gameObject.SetActive(true);
        Component.Destroy(p.gameObject);
        host.Frames(1);
        // Probe's own Awake/OnEnable ran before the trace list was swapped in.
        Assert.Equal(new[] { "p.Start@1", "F1", "U1", "L1", "F2", "U2", "L2", "p.OnDisable", "p.OnEnable", "p.OnDisable", "p.OnDestroy" }, trace);
    }

    [Fact]
    public void A_component_added_during_an_update_starts_next_frame_and_a_higher_execution_order_updates_later()
    {
        var trace = new List<string>();
        var late = host.world.CreateObject("late").AddComponent<LateProbe>();
        late.trace = trace;
        late.tag = "late";
        var first = host.world.CreateObject("first").AddComponent<Probe>();
        first.trace = trace;
        first.onUpdate = self =>
        {
            if (self.world.clock.frameCount != 1) return;
            var added = self.world.CreateObject("added").AddComponent<Probe>();
            added.trace = trace;
            added.tag = "added";
        };
        host.Frames(2);
        Assert.Equal(
            new[] { "late.Start@1", "p.Start@1", "F1", "F1", "U1", "late-U1", "L1", "L1", "added.Start@2", "F2", "F2", "F2", "U2", "U2", "late-U2", "L2", "L2", "L2" },
            trace);
    }

    private sealed class LateProbe : Probe
    {
        public override int executionOrder => 100;

        protected override void Update() => trace.Add("late-U" + world.clock.frameCount);
    }

    [Fact]
    public void A_template_is_laid_out_completely_before_any_of_its_components_wakes()
    {
        var templates = new ObjectTemplates();
        string? seenInAwake = null;
        templates.Register("Thing", w =>
        {
            var root = w.CreateObject("Thing");
            var reader = root.AddComponent<FieldReader>();
            reader.onAwake = r => seenInAwake = r.gameObject.transform.GetChild(0).gameObject.GetComponent<FieldHolder>()?.value;
            var child = w.CreateObject("Child", root.transform);
            child.AddComponent<FieldHolder>().value = "set by the template";
            return root;
        });
        using var h = new HeadlessHost(templates: templates);
        var made = h.world.Instantiate("Thing");
        Assert.NotNull(made);
        Assert.Equal("set by the template", seenInAwake);
        Assert.Null(h.world.Instantiate("NoSuchTemplate"));
        Assert.True(h.log.Contains(LogLevel.Error, "NoSuchTemplate"));
    }

    private sealed class FieldHolder : Component
    {
        public string value = "";
    }

    private sealed class FieldReader : Component
    {
        public Action<FieldReader>? onAwake;

        protected override void Awake() => onAwake?.Invoke(this);
    }

    [Fact]
    public void Find_by_kind_and_by_name_skips_hidden_and_destroyed_objects()
    {
        var w = host.world;
        var a = w.CreateObject("A");
        var b = w.CreateObject("B", a.transform);
        b.AddComponent<FieldHolder>();
        Assert.Same(b, w.Find("B"));
        Assert.NotNull(w.FindObjectOfType<FieldHolder>());
        a.SetActive(false);
        Assert.Null(w.Find("B"));
        Assert.Null(w.FindObjectOfType<FieldHolder>());
        Assert.NotNull(a.GetComponentInChildren<FieldHolder>(includeInactive: true));
        a.SetActive(true);
        Component.Destroy(b);
        Assert.Null(w.Find("B"));
        Assert.Empty(w.FindObjectsOfType<FieldHolder>());
    }
}
