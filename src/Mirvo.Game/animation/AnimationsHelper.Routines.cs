using System.Collections;
using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Animation;

// The routines every procedural animation is built from. Each advances one
// fixed step per iteration and reads Δ from the clock when it counts its steps,
// so it takes the same number of steps at any frame rate. Those that take a
// cancel test ask it before each step, before writing: when it holds, the
// routine ends on the spot and the bones keep what the last step wrote.
public static partial class AnimationsHelper
{
    /// <summary>
    /// Blends every bone through the key frames one after the other. Each key frame
    /// takes its own duration when positive, else <paramref name="duration"/>, as
    /// |trunc(d / Δ)| steps, starting from wherever the bones are when it begins.
    /// Rotations are blended only with <paramref name="doRotation"/>.
    /// </summary>
    public static IEnumerator LerpEverything(IReadOnlyList<Transform> bones, GameClock clock, float duration, bool doRotation,
        Func<bool>? cancel, IReadOnlyList<BoneTransformInfo> boneTransformKeyFrames)
    {
        if (!CheckBones(bones, 0, "LerpEverything")) yield break;
        for (int k = 0; k < boneTransformKeyFrames.Count; k++)
        {
            if (!CheckPoses(bones, boneTransformKeyFrames[k], "LerpEverything")) yield break;
        }
        var targets = CreateTargetTransformInfos(boneTransformKeyFrames, bones.Count);
        var start = new List<TransformInfo>(bones.Count);

        for (int k = 0; k < boneTransformKeyFrames.Count; k++)
        {
            var keyFrame = boneTransformKeyFrames[k];
            float d = keyFrame.duration > 0f ? keyFrame.duration : duration;
            int n = Math.Abs(StepCountTrunc(d, clock.fixedDeltaTime));
            GetCurrentTransformInfoSquishy(bones, start);
            var target = targets[k];
            var curve = keyFrame.animationCurve ?? EasingCurve.linear01;
            for (int i = 0; i < n; i++)
            {
                if (cancel != null && cancel()) yield break;
                float f = curve.Evaluate(NormalisedTime(i, n));
                for (int j = 0; j < bones.Count; j++)
                {
                    var b = bones[j];
                    b.localPosition = Blend(start[j].position, target[j].position, f);
                    b.localScale = Blend(start[j].scale, target[j].scale, f);
                    if (doRotation) b.localRotation = Euler.ToQuaternion(Blend(start[j].rotation, target[j].rotation, f));
                }
                yield return WaitForFixedUpdate.instance;
            }
        }
    }

    /// <summary>
    /// Blends the mouth linearly into an expression over
    /// |trunc(baseDuration × durationMod / Δ)| steps. The bones come in the order
    /// [mouth, mouth_left, mouth_right, mouth_top, mouth_bottom]. Nothing cancels it.
    /// </summary>
    public static IEnumerator LerpFacialExpression(IReadOnlyList<Transform> mouthTransforms, GameClock clock,
        MouthExpressionInfo? mouthExpressionInfo, float baseDuration, float durationMod)
    {
        if (mouthExpressionInfo == null)
        {
            Log.Error("LerpFacialExpression: no mouth expression was given.");
            yield break;
        }
        if (!CheckBones(mouthTransforms, 5, "LerpFacialExpression")) yield break;
        int n = Math.Abs(StepCountTrunc(baseDuration * durationMod, clock.fixedDeltaTime));
        var e = mouthExpressionInfo;
        var m0 = CreateTransformInfo(mouthTransforms[0]);
        var m1 = CreateTransformInfo(mouthTransforms[1]);
        var m2 = CreateTransformInfo(mouthTransforms[2]);
        var m3 = CreateTransformInfo(mouthTransforms[3]);
        var m4 = CreateTransformInfo(mouthTransforms[4]);
        for (int i = 0; i < n; i++)
        {
            float t = NormalisedTime(i, n);
            BlendPose(mouthTransforms[0], m0, e.root, t);
            BlendPose(mouthTransforms[1], m1, e.left, t);
            BlendPose(mouthTransforms[2], m2, e.right, t);
            BlendPose(mouthTransforms[3], m3, e.top, t);
            BlendPose(mouthTransforms[4], m4, e.bottom, t);
            yield return WaitForFixedUpdate.instance;
        }
    }

    private static void BlendPose(Transform bone, TransformInfo from, TransformInfo to, float f)
    {
        bone.localPosition = Blend(from.position, to.position, f);
        bone.localScale = Blend(from.scale, to.scale, f);
        bone.localRotation = Euler.ToQuaternion(Blend(from.rotation, to.rotation, f));
    }

    /// <summary>
    /// Moves the bone around a circle for [duration / Δ] steps. The angle grows by
    /// speed × curve(1 − elapsed / duration) degrees after each step, so the curve
    /// is read from its end back to its start, and the first step sits at angle 0.
    /// </summary>
    public static IEnumerator MoveBoneOnCircle(Transform boneToMove, GameClock clock, Vector2 center, float radius, float speed,
        float duration, Func<bool>? cancel, Func<float, float> animationCurve)
    {
        float delta = clock.fixedDeltaTime;
        int n = StepCountRound(duration, delta);
        float angle = 0f, elapsed = 0f;
        for (int i = 0; i < n; i++)
        {
            if (cancel != null && cancel()) yield break;
            float f = animationCurve(1f - elapsed / duration);
            SetLocalPosition2D(boneToMove, GetPointOnCircle(center, radius, angle));
            angle += speed * f;
            elapsed += delta;
            yield return WaitForFixedUpdate.instance;
        }
    }

    /// <summary>Scales the bone linearly from its scale now to <paramref name="targetSize"/> over trunc(duration / Δ) steps.</summary>
    public static IEnumerator ReSizeBone(Transform boneToResize, GameClock clock, Vector3 targetSize, float duration, Func<bool>? cancel = null)
    {
        int n = StepCountTrunc(duration, clock.fixedDeltaTime);
        var s0 = boneToResize.localScale;
        for (int i = 0; i < n; i++)
        {
            if (cancel != null && cancel()) yield break;
            boneToResize.localScale = Blend(s0, targetSize, NormalisedTime(i, n));
            yield return WaitForFixedUpdate.instance;
        }
    }

    /// <summary>
    /// Turns the bone about its own z axis by speed × direction degrees each step
    /// for [duration / Δ] steps; with a curve, each turn is scaled by
    /// curve(1 − elapsed / duration), so the curve is read backwards.
    /// </summary>
    public static IEnumerator RotateBone(Transform boneToRotate, GameClock clock, int direction, float speed, float duration,
        Func<bool>? cancel = null, Func<float, float>? animationCurve = null)
    {
        float delta = clock.fixedDeltaTime;
        int n = StepCountRound(duration, delta);
        float elapsed = 0f;
        for (int i = 0; i < n; i++)
        {
            float f = animationCurve != null ? animationCurve(1f - elapsed / duration) : 1f;
            if (cancel != null && cancel()) yield break;
            float degrees = speed * f * direction;
            boneToRotate.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * Deg2Rad);
            elapsed += delta;
            yield return WaitForFixedUpdate.instance;
        }
    }

    /// <summary>
    /// Turns the bone in world space from its rotation now to
    /// <paramref name="targetRotation"/> over [duration / Δ] steps, along the
    /// shorter arc; a curve, if given, eases the blend.
    /// </summary>
    public static IEnumerator SetBoneRotation(Transform boneToRotate, GameClock clock, Quaternion targetRotation, float duration,
        Func<bool>? cancel = null, Func<float, float>? animationCurve = null)
    {
        int n = StepCountRound(duration, clock.fixedDeltaTime);
        var r0 = boneToRotate.rotation;
        for (int i = 0; i < n; i++)
        {
            if (cancel != null && cancel()) yield break;
            float t = NormalisedTime(i, n);
            boneToRotate.rotation = Blend(r0, targetRotation, animationCurve != null ? animationCurve(t) : t);
            yield return WaitForFixedUpdate.instance;
        }
    }

    /// <summary>Puts the pupil back at its rest place and ends in the same step.</summary>
    public static IEnumerator ResetEyeCenter(Transform eyeCenter, Vector2 eyeCenterDefaultPos)
    {
        SetLocalPosition2D(eyeCenter, eyeCenterDefaultPos);
        yield break;
    }
}
