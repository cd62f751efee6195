using System.Collections;

namespace Mirvo.Engine;

/// <summary>
/// Runs frame routines (C# iterators). When a waiting routine resumes:
///
/// | yield                    | resumes                                                             |
/// |--------------------------|---------------------------------------------------------------------|
/// | null (next frame)        | next frame, after every component's Update                          |
/// | WaitForFixedUpdate       | right after the next fixed step's FixedUpdate calls                 |
/// | WaitForEndOfFrame        | after drawing, in the same frame                                    |
/// | WaitForSeconds(s)        | first frame whose game time reached start + s, after the updates    |
/// | WaitUntil(c)             | c is tested in each later frame's routine phase; first frame it holds |
/// | a Routine / IEnumerator  | in the same phase in which that routine ends                        |
///
/// A routine waiting for one that is stopped from outside resumes in the next
/// routine phase (after the Updates) rather than hanging or being stopped too:
/// the waiter can still finish its own work. A routine whose owner is hidden or
/// destroyed is stopped. An exception inside a routine is logged and ends it.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly GameClock clock;
    private List<Routine> frameWaiters = new();
    private List<Routine> fixedWaiters = new();
    private List<Routine> endOfFrameWaiters = new();
    private List<Routine> scratch = new();
    private readonly List<Routine> all = new();
    // Waiter lists are handed back when their routine ends, so waiting on a routine costs nothing per wait.
    private readonly Stack<List<Routine>> spareWaiters = new();

    internal RoutineScheduler(GameClock clock) => this.clock = clock;

    public int runningCount => all.Count;

    /// <summary>How many routines were started so far (counted even when refused); frame-cost tools tell event frames by it.</summary>
    public long startedCount { get; private set; }

    public Routine Start(Component owner, IEnumerator body)
    {
        ArgumentNullException.ThrowIfNull(owner);
        ArgumentNullException.ThrowIfNull(body);
        startedCount++;
        var r = new Routine(owner, body);
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine of {owner} not started: its object is inactive or destroyed.");
            r.isDone = true;
            r.wasStopped = true;
            return r;
        }
        all.Add(r);
        Step(r);
        return r;
    }

    /// <summary>
    /// Runs an ended routine again from the top, its body rewound with <see cref="IEnumerator.Reset"/>,
    /// as <see cref="Start"/> would run a new one: what an object does once a turn can keep
    /// one routine and one body, and cost nothing per turn. The handle is the same object,
    /// so a holder of the old run's handle now holds the new run.
    /// </summary>
    public Routine Restart(Routine r)
    {
        ArgumentNullException.ThrowIfNull(r);
        if (!r.isDone) throw new InvalidOperationException("A routine can only be restarted once it has ended.");
        startedCount++;
        r.isDone = false;
        r.wasStopped = false;
        r.waitKind = WaitKind.None;
        r.condition = null;
        var owner = r.owner;
        if (owner.destroyed || !owner.gameObject.activeInHierarchy)
        {
            Log.Warning($"Routine of {owner} not started: its object is inactive or destroyed.");
            r.isDone = true;
            r.wasStopped = true;
            return r;
        }
        r.body.Reset();
        all.Add(r);
        Step(r);
        return r;
    }

    /// <summary>Whether any routine of <paramref name="owner"/> is still running.</summary>
    public bool AnyRunning(Component owner)
    {
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i].owner == owner) return true;
        }
        return false;
    }

    public void Stop(Routine? r)
    {
        if (r == null || r.isDone) return;
        End(r, stopped: true);
    }

    public void StopAll(Component owner)
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i < all.Count && all[i].owner == owner) Stop(all[i]);
        }
    }

    internal void StopAllOf(GameObject obj)
    {
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i < all.Count && all[i].owner.gameObject == obj) Stop(all[i]);
        }
    }

    internal void ResumeFixedStep() => Resume(ref fixedWaiters);

    internal void ResumeFramePhase() => Resume(ref frameWaiters);

    internal void ResumeEndOfFrame() => Resume(ref endOfFrameWaiters);

    private void Resume(ref List<Routine> waiting)
    {
        if (waiting.Count == 0) return;
        // Swap so routines that wait again during this phase wait for the next one.
        var batch = waiting;
        waiting = scratch;
        scratch = batch;
        for (int i = 0; i < batch.Count; i++)
        {
            var r = batch[i];
            if (r.isDone) continue;
            if (IsReady(r)) Step(r);
            else waiting.Add(r);
        }
        batch.Clear();
    }

    private bool IsReady(Routine r)
    {
        switch (r.waitKind)
        {
            case WaitKind.NextFrame:
                return clock.frameCount > r.waitFrame;
            case WaitKind.Seconds:
                return clock.frameCount > r.waitFrame && clock.timeTicks >= r.waitUntilTicks;
            case WaitKind.Condition:
                if (clock.frameCount <= r.waitFrame) return false;
                try
                {
                    return r.condition!();
                }
                catch (Exception e)
                {
                    Log.Error($"The wait condition of a routine of {r.owner} failed.", e);
                    End(r, stopped: false);
                    return false;
                }
            default:
                return true;
        }
    }

    private void Step(Routine r)
    {
        while (true)
        {
            if (r.isDone) return;
            r.waitKind = WaitKind.None;
            bool more;
            try
            {
                more = r.body.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"A routine of {r.owner} failed.", e);
                if (!r.isDone) End(r, stopped: false);
                return;
            }
            if (r.isDone) return;
            if (!more)
            {
                End(r, stopped: false);
                return;
            }
            switch (r.body.Current)
            {
                case null:
                    r.waitKind = WaitKind.NextFrame;
                    r.waitFrame = clock.frameCount;
                    frameWaiters.Add(r);
                    return;
                case WaitForFixedUpdate:
                    r.waitKind = WaitKind.FixedStep;
                    fixedWaiters.Add(r);
                    return;
                case WaitForEndOfFrame:
                    r.waitKind = WaitKind.EndOfFrame;
                    endOfFrameWaiters.Add(r);
                    return;
                case WaitForSeconds s:
                    r.waitKind = WaitKind.Seconds;
                    r.waitFrame = clock.frameCount;
                    r.waitUntilTicks = clock.timeTicks + GameClock.ToTicks(s.seconds);
                    frameWaiters.Add(r);
                    return;
                case WaitUntil u:
                    r.waitKind = WaitKind.Condition;
                    r.waitFrame = clock.frameCount;
                    r.condition = u.condition;
                    frameWaiters.Add(r);
                    return;
                case Routine other:
                    if (other.isDone) continue;
                    r.waitKind = WaitKind.Routine;
                    (other.waiters ??= RentWaiters()).Add(r);
                    return;
                case IEnumerator nested:
                    var child = Start(r.owner, nested);
                    if (child.isDone) continue;
                    r.waitKind = WaitKind.Routine;
                    (child.waiters ??= RentWaiters()).Add(r);
                    return;
                default:
                    Log.Warning($"A routine of {r.owner} yielded {r.body.Current}; treated as a wait for the next frame.");
                    r.waitKind = WaitKind.NextFrame;
                    r.waitFrame = clock.frameCount;
                    frameWaiters.Add(r);
                    return;
            }
        }
    }

    private void End(Routine r, bool stopped)
    {
        r.isDone = true;
        r.wasStopped = stopped;
        r.condition = null;
        all.Remove(r);
        var waiters = r.waiters;
        r.waiters = null;
        if (waiters == null) return;
        foreach (var w in waiters)
        {
            if (w.isDone) continue;
            if (stopped)
            {
                // Resume in the next routine phase; frameCount - 1 makes it due at once.
                w.waitKind = WaitKind.NextFrame;
                w.waitFrame = clock.frameCount - 1;
                frameWaiters.Add(w);
            }
            else
            {
                Step(w);
            }
        }
        waiters.Clear();
        spareWaiters.Push(waiters);
    }

    private List<Routine> RentWaiters() => spareWaiters.Count > 0 ? spareWaiters.Pop() : new List<Routine>();
}
