using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using static Mirvo.Game.Animation.MirvoAnimation.AnimationCancelCondition;
using static Mirvo.Tests.Animation.BoneRig;

namespace Mirvo.Tests.Animation;

public class AnimationsHelperTests
{
    [Theory]
    // seconds, fixed step, trunc, round (halves to even)
    [InlineData(0.2f, 0.02f, 10, 10)]
    [InlineData(0.15f, 0.02f, 7, 8)]   // 7.5
    [InlineData(0.05f, 0.02f, 2, 2)]   // 2.5 rounds to the even 2
    [InlineData(0.01f, 0.02f, 0, 0)]   // half a step: none either way
    [InlineData(0.019f, 0.02f, 0, 1)]
    [InlineData(-0.15f, 0.02f, -7, -8)]
    [InlineData(float.NaN, 0.02f, 0, 0)]
    public void Durations_become_whole_fixed_steps(float seconds, float delta, int trunc, int round)
    {
        Assert.Equal(trunc, AnimationsHelper.StepCountTrunc(seconds, delta));
        Assert.Equal(round, AnimationsHelper.StepCountRound(seconds, delta));
    }

    [Fact]
    public void A_runaway_duration_gives_a_count_whose_size_can_still_be_taken() =>
        Assert.Equal(int.MaxValue, Math.Abs(AnimationsHelper.StepCountTrunc(float.NegativeInfinity, 0.02f)));

    [Fact]
    public void Normalised_time_runs_from_zero_to_one_and_a_single_step_is_its_target()
    {
        Assert.Equal(new[] { 0f, 0.25f, 0.5f, 0.75f, 1f }, Enumerable.Range(0, 5).Select(i => AnimationsHelper.NormalisedTime(i, 5)));
        Assert.Equal(1f, AnimationsHelper.NormalisedTime(0, 1));
    }

    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 2.5f)]
    [InlineData(1.7f, 10f)]
    public void Blends_clamp_their_factor(float f, float expected)
    {
        Assert.Equal(expected, AnimationsHelper.Blend(0f, 10f, f), 5);
        Assert.Equal(V(expected, -expected, 0f), AnimationsHelper.Blend(Vector3.Zero, V(10f, -10f), f));
    }

    [Fact]
    public void Euler_angles_blend_as_numbers_and_quaternions_along_the_shorter_arc()
    {
        Assert.Equal(180f, AnimationsHelper.Blend(V(0, 0, 350), V(0, 0, 10), 0.5f).Z, 4);
        var a = Euler.ToQuaternion(0, 0, 350);
        var b = Euler.ToQuaternion(0, 0, 10);
        Assert.Equal(0f, Euler.FromQuaternion(AnimationsHelper.Blend(a, b, 0.5f)).Z, 3);
    }

    [Theory]
    // condition, moving, throwing, walkingIntoWall, cancels
    [InlineData(NONE, true, true, true, false)]
    [InlineData(PLAYER_INPUT_SUCCESS, true, false, false, true)]
    [InlineData(PLAYER_INPUT_SUCCESS, false, true, false, true)]
    [InlineData(PLAYER_INPUT_SUCCESS, false, false, true, false)]
    [InlineData(PLAYER_INPUT_ALL, false, false, true, true)]
    [InlineData(PLAYER_INPUT_ALL, false, false, false, false)]
    public void The_cancel_rule(MirvoAnimation.AnimationCancelCondition c, bool moving, bool throwing, bool wall, bool cancels) =>
        Assert.Equal(cancels, AnimationsHelper.CancelAnimation(c, moving, throwing, wall));

    [Fact]
    public void Points_on_a_circle_and_remapping()
    {
        var p = AnimationsHelper.GetPointOnCircle(new Vector2(1f, 2f), 0.5f, 90f);
        Assert.Equal(1f, p.X, 5);
        Assert.Equal(2.5f, p.Y, 5);
        Assert.Equal(25f, AnimationsHelper.Remap(0.5f, 0f, 2f, 20f, 40f), 5);
        Assert.Equal(60f, AnimationsHelper.Remap(4f, 0f, 2f, 20f, 40f), 5); // not clamped
    }

    [Fact]
    public void A_pose_reads_back_as_it_was_applied()
    {
        using var rig = new BoneRig(1);
        var info = new TransformInfo(V(0.1f, 0.5f, 0f), V(0f, 0f, 90f), V(1.2f, 0.8f, 1f));
        AnimationsHelper.ApplyTransformInfo(rig.bones[0], info);
        var back = AnimationsHelper.CreateTransformInfo(rig.bones[0]);
        Assert.Equal(info.position, back.position);
        Assert.Equal(info.scale, back.scale);
        Assert.Equal(90f, back.rotation.Z, 3);
    }

    [Fact]
    public void SetAllTransforms_ignores_extra_poses_and_refuses_a_short_record_without_writing()
    {
        using var rig = new BoneRig(2);
        var pose = new BoneTransformInfo(new[]
        {
            new TransformInfo(V(1, 0), Vector3.Zero, Vector3.One),
            new TransformInfo(V(2, 0), V(0, 0, 180), V(2, 2, 1)),
            new TransformInfo(V(9, 9), Vector3.Zero, Vector3.One),
        });
        Assert.True(AnimationsHelper.SetAllTransforms(rig.bones, pose));
        Assert.Equal(V(2, 0), rig.bones[1].localPosition);
        Assert.Equal(V(2, 2, 1), rig.bones[1].localScale);

        var shortPose = new BoneTransformInfo(new[] { new TransformInfo(V(5, 5), Vector3.Zero, Vector3.One) });
        Assert.False(AnimationsHelper.SetAllTransforms(rig.bones, shortPose));
        Assert.Equal(V(1, 0), rig.bones[0].localPosition);
        Assert.True(rig.host.log.Contains(LogLevel.Error, "the rig has 2 bones"));
    }

    [Fact]
    public void Zeroing_leaves_every_bone_at_nothing_and_resets_restore_positions_scales_and_rotations()
    {
        using var rig = new BoneRig(2);
        rig.bones[0].localEulerAngles = V(0, 0, 45);
        AnimationsHelper.ZeroTransforms(rig.bones);
        Assert.All(rig.bones, b => Assert.Equal(Vector3.Zero, b.localScale));
        Assert.All(rig.bones, b => Assert.Equal(Quaternion.Identity, b.localRotation));

        var turned = Euler.ToQuaternion(0, 0, 90);
        AnimationsHelper.SetLocalRotations(rig.bones, new[] { turned, Quaternion.Identity });
        AnimationsHelper.SetLocalPositions2D(rig.bones, new[] { new Vector2(0.5f, 0f), new Vector2(0f, 0.5f) });
        AnimationsHelper.SetLocalScales(rig.bones, new[] { Vector3.One, V(1, 2, 1) });
        Assert.Equal(turned, rig.bones[0].localRotation);
        Assert.Equal(V(0, 0.5f), rig.bones[1].localPosition);
        Assert.Equal(V(1, 2, 1), rig.bones[1].localScale);
    }

    [Fact]
    public void A_facial_expression_lands_on_the_mouth_bones_in_the_animations_order()
    {
        // mouth, mouth_left, mouth_right, mouth_top, mouth_bottom
        using var rig = new BoneRig(5);
        var e = new MouthExpressionInfo
        {
            root = new TransformInfo(V(0, -0.2f), Vector3.Zero, V(1.1f, 1.1f, 1)),
            left = new TransformInfo(V(-0.1f, 0), Vector3.Zero, Vector3.One),
            right = new TransformInfo(V(0.1f, 0), Vector3.Zero, Vector3.One),
            top = new TransformInfo(V(0, 0.05f), Vector3.Zero, Vector3.One),
            bottom = new TransformInfo(V(0, -0.05f), Vector3.Zero, Vector3.One),
        };
        Assert.True(AnimationsHelper.SetFacialExpression(rig.bones, e));
        Assert.Equal(new[] { V(0, -0.2f), V(-0.1f, 0), V(0.1f, 0), V(0, 0.05f), V(0, -0.05f) }, rig.bones.Select(b => b.localPosition));
        Assert.Equal(V(1.1f, 1.1f, 1), rig.bones[0].localScale);
        Assert.False(AnimationsHelper.SetFacialExpression(rig.bones.GetRange(0, 4), e));
    }
}
