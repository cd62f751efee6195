using System.Collections;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class RoutineWaitTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private Probe MakeProbe()
    {
        var p = host.world.CreateObject("probe").AddComponent<Probe>();
        return p;
    }

    /// <summary>The trace entries of frames 1 to 3 around the routine's "resumed" mark.</summary>
    private static string Around(List<string> trace, string mark)
    {
        int i = trace.FindIndex(t => t.StartsWith(mark, StringComparison.Ordinal));
        Assert.True(i >= 0, $"{mark} never happened: {string.Join(" ", trace)}");
        string before = i > 0 ? trace[i - 1] : "-";
        string after = i + 1 < trace.Count ? trace[i + 1] : "-";
        return $"{before} {trace[i]} {after}";
    }

    public static TheoryData<string, string> Waits => new()
    {
        // wait started in Update of frame 1; where it resumes, between which calls
        { "next frame", "U2 resumed@2 L2" },
        { "fixed step", "F2 resumed@2 U2" },
        { "end of frame", "L1 resumed@1 F2" },
        { "0.1 seconds", "U6 resumed@6 L6" },
        { "condition set in frame 3", "U3 resumed@3 L3" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void A_wait_resumes_in_the_phase_the_contract_names(string wait, string expected)
    {
        var p = MakeProbe();
        bool flag = false;
        p.onUpdate = self => { if (self.world.clock.frameCount == 3) flag = true; };
        p.routineOnFirstUpdate = self => Body(self, wait, () => flag);
        host.Frames(8);
        Assert.Equal(expected, Around(p.trace, "resumed"));
    }

    private static IEnumerator Body(Probe self, string wait, Func<bool> flag)
    {
        object? y = wait switch
        {
            "next frame" => null,
            "fixed step" => WaitForFixedUpdate.instance,
            "end of frame" => WaitForEndOfFrame.instance,
            "0.1 seconds" => new WaitForSeconds(0.1f),
            _ => new WaitUntil(flag),
        };
        yield return y;
        self.Mark("resumed");
        // Stop the trace growing with the end-of-frame case's later frames.
        yield break;
    }

    [Fact]
    public void Starting_runs_the_body_at_once_up_to_its_first_wait()
    {
        var p = MakeProbe();
        host.Frames(1);
        var steps = new List<string>();
        var r = p.StartCoroutine(TwoSteps(steps));
        Assert.Equal(new[] { "before" }, steps);
        Assert.False(r.isDone);
        host.Frames(1);
        Assert.Equal(new[] { "before", "after" }, steps);
        Assert.True(r.isDone);
    }

    private static IEnumerator TwoSteps(List<string> steps)
    {
        steps.Add("before");
        yield return null;
        steps.Add("after");
    }

    [Fact]
    public void A_waiter_resumes_in_the_same_phase_in_which_the_awaited_routine_ends()
    {
        var p = MakeProbe();
        host.Frames(1);
        var inner = p.StartCoroutine(Frames(p, "inner", 2));
        p.StartCoroutine(WaitFor(p, inner, "outer"));
        host.Frames(3);
        int innerEnd = p.trace.IndexOf("inner-end@3");
        Assert.True(innerEnd > 0, string.Join(" ", p.trace));
        Assert.Equal("outer-resumed@3", p.trace[innerEnd + 1]);
    }

    [Fact]
    public void A_waiter_on_a_routine_stopped_from_outside_resumes_in_the_next_routine_phase()
    {
        var p = MakeProbe();
        host.Frames(1);
        var inner = p.StartCoroutine(Frames(p, "inner", 100));
        p.StartCoroutine(WaitFor(p, inner, "outer"));
        p.onUpdate = self => { if (self.world.clock.frameCount == 4) self.StopCoroutine(inner); };
        host.Frames(5);
        Assert.Equal("U4 outer-resumed@4 L4", Around(p.trace, "outer-resumed"));
        Assert.True(inner.isDone && inner.wasStopped);
    }

    private static IEnumerator Frames(Probe p, string tag, int n)
    {
        for (int i = 0; i < n; i++) yield return null;
        p.Mark(tag + "-end");
    }

    private static IEnumerator WaitFor(Probe p, Routine other, string tag)
    {
        yield return other;
        p.Mark(tag + "-resumed");
    }

    [Fact]
    public void A_stopped_routine_runs_no_further_step_and_hiding_or_destroying_the_owner_stops_its_routines()
    {
        var a = MakeProbe();
        var b = MakeProbe();
        var c = MakeProbe();
        host.Frames(1);
        int ticksA = 0, ticksB = 0, ticksC = 0;
        var ra = a.StartCoroutine(Forever(() => ticksA++));
        var rb = b.StartCoroutine(Forever(() => ticksB++));
        var rc = c.StartCoroutine(Forever(() => ticksC++));
        host.Frames(2);
        a.StopCoroutine(ra);
        b.gameObject.SetActive(false);
        Component.Destroy(c.gameObject);
        host.Frames(3);
        Assert.Equal((3, 3, 3), (ticksA, ticksB, ticksC));
        Assert.True(ra.isDone && rb.isDone && rc.isDone);
        b.gameObject.SetActive(true);
        host.Frames(2);
        Assert.Equal(3, ticksB);
    }

    private static IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_and_ends_only_that_routine()
    {
        var p = MakeProbe();
        host.Frames(1);
        int ticks = 0;
        var bad = p.StartCoroutine(Throws());
        var good = p.StartCoroutine(Forever(() => ticks++));
        host.Frames(3);
        Assert.True(bad.isDone);
        Assert.False(good.isDone);
        Assert.Equal(4, ticks);
        Assert.True(host.log.Contains(LogLevel.Error, "routine"));
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Frames_longer_than_the_fixed_step_hold_several_steps_and_fixed_waits_resume_after_each()
    {
        host.frameTime = 0.05f;
        var p = MakeProbe();
        int resumes = 0;
        host.Frames(1);
        p.StartCoroutine(EveryFixedStep(() => resumes++));
        long stepsBefore = host.world.clock.fixedStepCount;
        host.Frames(4); // 0.2 s: ten steps of 0.02 s
        Assert.Equal(10, host.world.clock.fixedStepCount - stepsBefore);
        Assert.Equal(10, resumes);
    }

    private static IEnumerator EveryFixedStep(Action tick)
    {
        while (true)
        {
            yield return WaitForFixedUpdate.instance;
            tick();
        }
    }
}
