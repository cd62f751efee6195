using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Enemies;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Enemies;
using Xunit;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Performance;

/// <summary>
/// Steady frames allocate nothing. A frame is steady when no routine starts in it and no
/// message is delivered but the positions a motion sends on every fixed step; the frame
/// a turn is accepted, and frames where a turn's routines start or its messages land,
/// may allocate (per turn, not per frame). Bytes are measured, never time.
/// </summary>
// Counts the bytes its thread allocates: see RunsAlone.
[Collection(RunsAlone.Name)]
public class SteadyFrameAllocationTests
{
    // Three enemies pace their own corridors behind a wall on every turn; the character
    // walks its lane back and forth beside animated lava.
    private static readonly string[] Rows =
    {
        "#######",
        "#v#v#v#",
        "#.#.#.#",
        "#.#.#.#",
        "#######",
        "#@...T#",
        "#LLLL.#",
        "#######",
    };

    [Fact]
    public void Walking_with_enemies_on_the_move_allocates_nothing_on_steady_frames_drawing_included()
    {
        using var level = new EnemyLevel(Rows);
        level.world.renderer = new DrawingBackend();
        level.messages.Capacity = 50_000; // the recorder's own growth is not the game's
        var routines = level.world.routines;
        int dir = 1;
        int steady = 0, steadyInMotion = 0, turns = 0;
        long steadyBytes = 0, worst = 0;

        for (int frame = 0; frame < 600; frame++)
        {
            bool measuring = frame >= 200; // the first steps fill the pools and lazy caches
            bool accepted = level.player.state == PlayerController.PlayerStates.Alive && !EnemyController.AreEnemiesMoving;
            Key key = Key.None;
            if (accepted)
            {
                int x = level.player.playerPos.x;
                if (x >= 4) dir = -1;
                if (x <= 1) dir = 1;
                key = dir > 0 ? Key.Right : Key.Left;
                level.host.input.SetKey(key, true);
                if (measuring) turns++;
            }

            int messagesBefore = level.messages.Count;
            long started = routines.startedCount;
            long before = GC.GetAllocatedBytesForCurrentThread();
            level.host.Frames(1);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (key != Key.None) level.host.input.SetKey(key, false);
            if (!measuring || accepted || routines.startedCount != started) continue;

            bool motion = false, eventMessage = false;
            for (int i = messagesBefore; i < level.messages.Count; i++)
            {
                var type = level.messages[i].type;
                if (type == MessageType.LerpPlayerPosition || type == MessageType.LerpEnemyPosition) motion = true;
                else eventMessage = true;
            }
            if (eventMessage) continue;
            steady++;
            if (motion) steadyInMotion++;
            steadyBytes += bytes;
            worst = Math.Max(worst, bytes);
        }

        // Not vacuous: steps were taken, and many steady frames had the character or the enemies moving.
        Assert.True(turns >= 10, $"{turns} turns");
        Assert.True(steadyInMotion >= 50, $"{steadyInMotion} steady frames in motion of {steady}");
        Assert.True(steadyBytes == 0, $"{steadyBytes} bytes on {steady} steady frames, worst frame {worst}");
    }

    [Fact]
    public void A_reused_wait_keeps_each_new_length_and_recycled_waiter_lists_resume_only_their_own_waiters()
    {
        using var host = new HeadlessHost();
        var owner = host.world.CreateObject("owner").AddComponent<Probe>();
        host.Frames(1);
        var wait = new WaitForSeconds(0f);
        var resumes = new List<(string who, long frame)>();
        IEnumerator Child()
        {
            yield return null;
        }
        // Two routines take turns waiting on fresh children, so a waiter list freed by
        // one child is handed to the next; then each rests on the shared wait, re-timed.
        IEnumerator Body(string who, float rest)
        {
            for (int i = 0; i < 3; i++)
            {
                yield return owner.StartCoroutine(Child());
                resumes.Add((who, host.world.clock.frameCount));
                wait.seconds = rest;
                yield return wait;
            }
        }
        owner.StartCoroutine(Body("a", 0.1f));
        owner.StartCoroutine(Body("b", 0.2f));
        host.Frames(60);

        var a = resumes.Where(r => r.who == "a").Select(r => r.frame).ToList();
        var b = resumes.Where(r => r.who == "b").Select(r => r.frame).ToList();
        Assert.Equal(3, a.Count);
        Assert.Equal(3, b.Count);
        // One frame for the child, then each routine's own rest: 5 and 10 frames.
        Assert.Equal(new long[] { 6, 6 }, a.Zip(a.Skip(1), (x, y) => y - x));
        Assert.Equal(new long[] { 11, 11 }, b.Zip(b.Skip(1), (x, y) => y - x));
    }

    private sealed class Probe : Component { }

    private sealed class DrawingBackend : IRenderBackend
    {
        public bool wantsDrawing => true;
        public void Render(DrawList list, DrawList interfaceList, CameraView view, Screen screen) { }
    }
}
