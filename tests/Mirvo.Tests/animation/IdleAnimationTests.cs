using System.Numerics;
using Mirvo.Game.Animation;
using Mirvo.Tests.Player;

namespace Mirvo.Tests.Animation;

/// <summary>Blinking, looking around and the jiggle, each run on its own on a character at rest (Δ = 0.02).</summary>
public class IdleAnimationTests
{
    /// <summary>A character with every routine stopped, in its rest pose, its flags down.</summary>
    private static PlayerFixture Quiet()
    {
        var f = new PlayerFixture("@..");
        f.host.Frames(30);
        var a = f.animation;
        a.StopAllCoroutines();
        a.SetAllTransforms(a.defaultBoneTransformInfo);
        a.movingEyeball = false;
        return f;
    }

    private static float Round(float v) => MathF.Round(v, 4);

    /// <summary>Degrees from one angle to another, the short way: 359 to 1 is 2.</summary>
    private static float Turn(float from, float to)
    {
        float d = (to - from) % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }

    // ---- blinking ----

    [Fact]
    public void A_blink_half_closes_the_lids_in_three_fixed_steps_opens_them_in_three_and_rests()
    {
        using var f = Quiet();
        var a = f.animation;
        a.blinkIntervallMin = a.blinkIntervallMax = 0.3f;
        float upperOpen = a.eyelidUpperOpenPos.Y, lowerOpen = a.eyelidLowerOpenPos.Y;

        a.StartCoroutine(a.Blink());
        var upper = new List<float>();
        var lower = new List<float>();
        for (int i = 0; i <= 6; i++)
        {
            upper.Add(Round(a.eyelidUpper.localPosition.Y - upperOpen));
            lower.Add(Round(a.eyelidLower.localPosition.Y - lowerOpen));
            f.host.Frames(1);
        }

        // 1 × 2 units per second: 0.04 per fixed step, halfway of 0.24 is 0.12.
        Assert.Equal(new[] { -0.04f, -0.08f, -0.12f, -0.08f, -0.04f, 0f, 0f }, upper);
        Assert.Equal(new[] { 0.04f, 0.08f, 0.12f, 0.08f, 0.04f, 0f, 0f }, lower);
        // Open exactly, not a hair short, or the next blink would wait for ever.
        Assert.Equal(0f, a.GetEyelidCloseAmount(true));
        Assert.Equal(0f, a.GetEyelidCloseAmount(false));

        // The blink ended in the sixth step; the next begins 0.3 s (15 frames) after it, that is 14 frames after the seventh.
        int next = f.host.FramesUntil(() => a.eyelidUpper.localPosition.Y != upperOpen, 60);
        Assert.Equal(14, next);
    }

    [Theory]
    [InlineData("a lid partly closed")]
    [InlineData("the pupil travelling")]
    [InlineData("an aim or a throw")]
    [InlineData("a portal exit")]
    public void The_blink_waits_while_the_eye_is_busy_and_starts_the_fixed_step_after(string busy)
    {
        using var f = Quiet();
        var a = f.animation;
        void Hold(bool on)
        {
            switch (busy)
            {
                case "a lid partly closed":
                    a.eyelidLower.localPosition = new Vector3(a.eyelidLowerOpenPos + (on ? new Vector2(0f, 0.06f) : Vector2.Zero), 0f);
                    break;
                case "the pupil travelling": a.movingEyeball = on; break;
                case "an aim or a throw": a.throwing = on; break;
                default: a.exitingTeleporter = on; break;
            }
        }
        float open = a.eyelidUpperOpenPos.Y;

        Hold(true);
        a.StartCoroutine(a.Blink());
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(open, a.eyelidUpper.localPosition.Y);
            f.host.Frames(1);
        }
        Hold(false);
        f.host.Frames(1);
        Assert.True(a.eyelidUpper.localPosition.Y < open, busy);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lid_is_closed_from_0_when_open_to_1_when_shut_and_moves_no_further_either_way(bool upper)
    {
        using var f = Quiet();
        var a = f.animation;
        var lid = upper ? a.eyelidUpper : a.eyelidLower;
        var open = upper ? a.eyelidUpperOpenPos : a.eyelidLowerOpenPos;
        var closed = upper ? a.eyelidUpperClosedPos : a.eyelidLowerClosedPos;
        Assert.Equal(0.24f, MathF.Abs(closed.Y - open.Y), 5);

        foreach (float amount in new[] { 0f, 0.5f, 1f })
        {
            lid.localPosition = new Vector3(Vector2.Lerp(open, closed, amount), 0f);
            Assert.Equal(amount, a.GetEyelidCloseAmount(upper), 4);
        }
        // Asked past either end, a lid stops at it.
        var r = a.StartCoroutine(a.MoveEyelid(upper, -3f, 10f));
        f.host.FramesUntil(() => r.isDone, 20);
        Assert.Equal(0f, a.GetEyelidCloseAmount(upper), 4);
        r = a.StartCoroutine(a.MoveEyelid(upper, 7f, 10f));
        f.host.FramesUntil(() => r.isDone, 20);
        Assert.Equal(1f, a.GetEyelidCloseAmount(upper), 4);
    }

    // ---- looking around ----

    [Fact]
    public void The_pupil_wanders_about_the_middle_of_the_eye_and_holds_still_while_the_character_is_busy()
    {
        using var f = Quiet();
        var a = f.animation;
        a.eyeCenterMoveRadius = 0.05f;
        a.StartCoroutine(a.MoveEyeballAround());

        // The look area is around the eye's middle, wherever the pupil hangs in the rig.
        var eyeMiddle = a.eye.position;
        float farthest = 0f;
        for (int i = 0; i < 300; i++)
        {
            var before = a.eyeCenter.localPosition;
            f.host.Frames(1);
            var step = (a.eyeCenter.localPosition - before).Length();
            Assert.True(step <= 0.25f * 0.02f + 1e-5f, $"the pupil jumped {step}");
            farthest = MathF.Max(farthest, (a.eyeCenter.position - eyeMiddle).Length());
        }
        Assert.InRange(farthest, 0.01f, 0.05f + 1e-4f);

        // A travel under way stops as soon as the character throws, and none starts until it is over.
        Assert.True(f.host.FramesUntil(() => a.movingEyeball, 100) > 0);
        a.throwing = true;
        var held = a.eyeCenter.localPosition;
        f.host.Frames(1);
        Assert.False(a.movingEyeball);
        f.host.Frames(30);
        Assert.Equal(held, a.eyeCenter.localPosition);
        a.throwing = false;
        Assert.True(f.host.FramesUntil(() => a.eyeCenter.localPosition != held, 40) > 0);
    }

    // ---- jiggle ----

    [Fact]
    public void The_jiggle_rewrites_one_edge_per_fixed_step_and_rests_one_so_each_edge_every_fifth_step()
    {
        using var f = Quiet();
        var a = f.animation;
        a.jiggleIntensity = 0f;
        a.ResetJiggleBoneRotations();
        var edges = new[] { a.up, a.down, a.left, a.right };
        var baseAngles = edges.Select(e => e.localEulerAngles.Z).ToArray();
        a.StartCoroutine(a.Jiggle());

        // Before each step every edge is turned aside; the steps show which one the jiggle put back.
        var aside = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.6f);
        var written = new List<string>();
        for (int step = 0; step < 10; step++)
        {
            foreach (var e in edges) e.localRotation = aside;
            f.host.Frames(1);
            var back = Enumerable.Range(0, 4).Where(i => edges[i].localRotation != aside).ToList();
            written.Add(string.Join(",", back.Select(i => edges[i].gameObject.name)));
            // With no intensity the edges are held at their base angles.
            foreach (int i in back) Assert.Equal(0f, Turn(baseAngles[i], edges[i].localEulerAngles.Z), 3);
        }
        Assert.Equal(new[] { "down", "left", "right", "", "up", "down", "left", "right", "", "up" }, written);
    }

    [Fact]
    public void The_edges_swing_by_the_intensity_about_their_base_angles_each_at_its_own_pace()
    {
        using var f = Quiet();
        var a = f.animation;
        a.ResetJiggleBoneRotations();
        var edges = new[] { a.up, a.down, a.left, a.right };
        var baseAngles = edges.Select(e => e.localEulerAngles.Z).ToArray();
        a.StartCoroutine(a.Jiggle());

        var swings = edges.Select(_ => new List<float>()).ToArray();
        for (int step = 0; step < 500; step++)
        {
            f.host.Frames(1);
            for (int i = 0; i < 4; i++)
            {
                swings[i].Add(Turn(baseAngles[i], edges[i].localEulerAngles.Z));
            }
        }
        foreach (var s in swings)
        {
            Assert.InRange(s.Min(), -4.001f, -3f);
            Assert.InRange(s.Max(), 3f, 4.001f);
        }
        // Drawn speeds: no two edges move in step.
        Assert.Equal(4, swings.Select(s => string.Join(",", s.Take(100).Select(Round))).Distinct().Count());
    }
}
