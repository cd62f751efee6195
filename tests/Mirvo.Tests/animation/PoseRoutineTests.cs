using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using static Mirvo.Tests.Animation.BoneRig;

namespace Mirvo.Tests.Animation;

/// <summary>The routines on a small rig, one fixed step per frame (Δ = 0.02).</summary>
public class PoseRoutineTests : IDisposable
{
    private readonly BoneRig rig = new(2);

    public void Dispose() => rig.Dispose();

    private static BoneTransformInfo Pose(float x, float duration, EasingCurve? curve = null, float scale = 1f) =>
        new(new[]
        {
            new TransformInfo(V(x, 0), V(0, 0, 90), V(scale, scale, 1)),
            new TransformInfo(V(-x, 0), Vector3.Zero, Vector3.One),
        }, curve ?? EasingCurve.linear01, duration);

    private float X0() => rig.bones[0].localPosition.X;

    [Fact]
    public void Key_frames_play_one_after_another_each_for_its_own_or_the_callers_duration()
    {
        var frames = new List<BoneTransformInfo>
        {
            Pose(4f, 0.1f),              // own duration: 5 steps
            Pose(10f, 0f, scale: 2f),    // caller's 0.06: 3 steps, from where the first ended
            Pose(99f, 0.01f),            // shorter than a step: skipped, nothing written
            Pose(0f, 0.04f),             // 2 steps
        };
        var r = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.06f, false, null, frames));
        var xs = rig.Record(r, X0);

        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, 4f, 7f, 10f, 10f, 0f, 0f }, xs.Select(x => MathF.Round(x, 4)));
        // Scales blend with positions; rotations stay put without doRotation.
        Assert.Equal(V(1f, 1f, 1f), rig.bones[0].localScale);
        Assert.Equal(Quaternion.Identity, rig.bones[0].localRotation);
        Assert.Equal(0f, rig.bones[1].localPosition.X, 4);
    }

    [Fact]
    public void With_doRotation_the_euler_angles_blend_too()
    {
        var r = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.04f, true, null, new[] { Pose(1f, 0f) }));
        rig.Record(r, X0);
        Assert.Equal(90f, rig.bones[0].localEulerAngles.Z, 3);
    }

    [Fact]
    public void A_callers_negative_duration_counts_by_its_size()
    {
        // |trunc(-99 / 0.02)| = 4950 steps: after one step the bone has gone 1/4949 of the way.
        var r = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, -99f, false, null, new[] { Pose(4949f, 0f) }));
        rig.host.Frames(1);
        Assert.Equal(1f, X0(), 2);
        Assert.False(r.isDone);
    }

    [Fact]
    public void A_curve_beyond_zero_to_one_holds_the_bones_at_the_target_or_the_start()
    {
        var over = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.04f, false, null,
            new[] { Pose(2f, 0f, EasingCurve.Constant(0f, 1f, 1.6f)) }));
        Assert.Equal(2f, X0(), 5);
        rig.Record(over, X0);
        rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.04f, false, null,
            new[] { Pose(8f, 0f, EasingCurve.Constant(0f, 1f, -0.5f)) }));
        Assert.Equal(2f, X0(), 5);
    }

    [Fact]
    public void A_cancelled_blend_keeps_what_its_last_step_wrote_and_one_cancelled_from_the_start_writes_nothing()
    {
        bool cancel = true;
        var r = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.1f, false, () => cancel, new[] { Pose(4f, 0f) }));
        Assert.True(r.isDone);
        Assert.Equal(0f, X0());

        cancel = false;
        r = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.1f, false, () => cancel,
            new[] { Pose(4f, 0f), Pose(100f, 0f) }));
        rig.host.Frames(2);
        cancel = true;
        rig.host.Frames(1);
        Assert.True(r.isDone);
        Assert.Equal(2f, X0(), 4);
    }

    [Fact]
    public void A_short_key_frame_is_a_logged_set_up_error_that_moves_nothing()
    {
        var shortPose = new BoneTransformInfo(new[] { TransformInfo.identity });
        var r = rig.Start(AnimationsHelper.LerpEverything(rig.bones, rig.clock, 0.1f, false, null, new[] { Pose(4f, 0f), shortPose }));
        Assert.True(r.isDone);
        Assert.Equal(0f, X0());
        Assert.True(rig.host.log.Contains(LogLevel.Error, "LerpEverything"));
    }

    [Fact]
    public void The_mouth_blends_linearly_over_trunc_of_its_scaled_duration()
    {
        using var mouth = new BoneRig(5);
        var e = new MouthExpressionInfo
        {
            root = new TransformInfo(V(0, -4), V(0, 0, 40), V(2, 2, 1)),
            top = new TransformInfo(V(0, 4), Vector3.Zero, Vector3.One),
        };
        // 0.5 × 0.2 = 0.1 s: 5 steps at t = 0, 0.25 … 1.
        var r = mouth.Start(AnimationsHelper.LerpFacialExpression(mouth.bones, mouth.clock, e, 0.5f, 0.2f));
        var ys = mouth.Record(r, () => mouth.bones[3].localPosition.Y);
        Assert.Equal(new[] { 0f, 1f, 2f, 3f, 4f, 4f }, ys);
        Assert.Equal(V(0, -4), mouth.bones[0].localPosition);
        Assert.Equal(40f, mouth.bones[0].localEulerAngles.Z, 3);

        var none = mouth.Start(AnimationsHelper.LerpFacialExpression(mouth.bones, mouth.clock, new MouthExpressionInfo(), 0.5f, 0.01f));
        Assert.True(none.isDone);
        Assert.Equal(V(0, 4), mouth.bones[3].localPosition);
    }

    [Fact]
    public void On_the_circle_the_first_step_sits_at_angle_zero_and_the_curve_is_read_from_its_end()
    {
        var bone = rig.bones[0];
        // [0.06 / 0.02] = 3 steps; increments 90 × curve(1), then 90 × curve(2/3).
        var r = rig.Start(AnimationsHelper.MoveBoneOnCircle(bone, rig.clock, Vector2.Zero, 1f, 90f, 0.06f, null, EasingCurve.linear01.Evaluate));
        var angles = rig.Record(r, () => MathF.Round(MathF.Atan2(bone.localPosition.Y, bone.localPosition.X) * 180f / MathF.PI, 2));
        Assert.Equal(new[] { 0f, 90f, 150f, 150f }, angles);
    }

    [Fact]
    public void Turning_adds_about_the_bones_own_z_and_slows_with_a_curve_read_backwards()
    {
        var bone = rig.bones[0];
        var r = rig.Start(AnimationsHelper.RotateBone(bone, rig.clock, -1, 30f, 0.06f));
        rig.Record(r, () => 0);
        Assert.Equal(270f, bone.localEulerAngles.Z, 3);

        bone.localRotation = Quaternion.Identity;
        r = rig.Start(AnimationsHelper.RotateBone(bone, rig.clock, 1, 30f, 0.06f, null, EasingCurve.linear01.Evaluate));
        rig.Record(r, () => 0);
        // 30 × (1 + 2/3 + 1/3)
        Assert.Equal(60f, bone.localEulerAngles.Z, 3);
    }

    [Fact]
    public void Setting_a_rotation_works_in_world_space_and_resizing_blends_the_scale()
    {
        var parent = rig.owner.transform;
        parent.localRotation = Euler.ToQuaternion(0, 0, 90);
        var bone = rig.bones[0];
        var r = rig.Start(AnimationsHelper.SetBoneRotation(bone, rig.clock, Quaternion.Identity, 0.04f));
        Assert.Equal(90f, bone.eulerAngles.Z, 3);
        rig.Record(r, () => 0);
        Assert.Equal(0f, bone.eulerAngles.Z, 3);
        Assert.Equal(270f, bone.localEulerAngles.Z, 3);

        // trunc(0.05 / 0.02) = 2 steps.
        var grow = rig.Start(AnimationsHelper.ReSizeBone(bone, rig.clock, V(3, 3, 1), 0.05f));
        var xs = rig.Record(grow, () => bone.localScale.X);
        Assert.Equal(new[] { 1f, 3f, 3f }, xs);
    }
}
