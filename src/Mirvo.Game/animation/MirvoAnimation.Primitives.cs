using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

public partial class MirvoAnimation
{
    // ---- whole-body primitives ----

    public void SetAllTransforms(BoneTransformInfo boneTransformInfo) => AnimationsHelper.SetAllTransforms(allTransforms, boneTransformInfo);

    /// <summary>A routine: blends every bone through the key frames, one after the other.</summary>
    public IEnumerator LerpEverything(float duration, bool doRotation, AnimationCancelCondition animationCancelCondition,
        IReadOnlyList<BoneTransformInfo> boneTransformKeyFrames) =>
        AnimationsHelper.LerpEverything(allTransforms, world.clock, duration, doRotation, CancelTest(animationCancelCondition), boneTransformKeyFrames);

    // ---- the mouth ----

    public void SetFacialExpression(MouthExpressionInfo mouthExpressionInfo) =>
        AnimationsHelper.SetFacialExpression(mouthTransforms, mouthExpressionInfo);

    /// <summary>A routine: blends the mouth linearly into the expression; at its end the after-step face blend is forgotten.</summary>
    public IEnumerator LerpFacialExpression(MouthExpressionInfo mouthExpressionInfo, float durationMod)
    {
        var blend = AnimationsHelper.LerpFacialExpression(mouthTransforms, world.clock, mouthExpressionInfo, facialExpressionChangeBaseDuration, durationMod);
        while (blend.MoveNext()) yield return blend.Current;
        postMoveFaceLerpCR = null;
    }

    // ---- one-bone routines ----

    public IEnumerator MoveBoneOnCircle(Transform boneToMove, Vector2 center, float radius, float speed, float duration,
        AnimationCancelCondition animationCancelCondition, EasingCurve animationCurve) =>
        AnimationsHelper.MoveBoneOnCircle(boneToMove, world.clock, center, radius, speed, duration, CancelTest(animationCancelCondition), animationCurve.AsFunction());

    public IEnumerator ReSizeBone(Transform boneToResize, Vector3 targetSize, float duration) =>
        AnimationsHelper.ReSizeBone(boneToResize, world.clock, targetSize, duration);

    public IEnumerator ReSizeBone(Transform boneToResize, Vector3 targetSize, float duration, AnimationCancelCondition animationCancelCondition) =>
        AnimationsHelper.ReSizeBone(boneToResize, world.clock, targetSize, duration, CancelTest(animationCancelCondition));

    public IEnumerator RotateBone(Transform boneToRotate, int direction, float speed, float duration) =>
        AnimationsHelper.RotateBone(boneToRotate, world.clock, direction, speed, duration);

    public IEnumerator RotateBone(Transform boneToRotate, int direction, float speed, float duration, AnimationCancelCondition animationCancelCondition) =>
        AnimationsHelper.RotateBone(boneToRotate, world.clock, direction, speed, duration, CancelTest(animationCancelCondition));

    public IEnumerator RotateBone(Transform boneToRotate, int direction, float speed, float duration, AnimationCancelCondition animationCancelCondition,
        EasingCurve animationCurve) =>
        AnimationsHelper.RotateBone(boneToRotate, world.clock, direction, speed, duration, CancelTest(animationCancelCondition), animationCurve.AsFunction());

    public IEnumerator SetBoneRotation(Transform boneToRotate, Quaternion targetRotation, float duration) =>
        AnimationsHelper.SetBoneRotation(boneToRotate, world.clock, targetRotation, duration);

    public IEnumerator SetBoneRotation(Transform boneToRotate, Quaternion targetRotation, float duration, AnimationCancelCondition animationCancelCondition) =>
        AnimationsHelper.SetBoneRotation(boneToRotate, world.clock, targetRotation, duration, CancelTest(animationCancelCondition));

    public IEnumerator SetBoneRotation(Transform boneToRotate, Quaternion targetRotation, float duration, AnimationCancelCondition animationCancelCondition,
        EasingCurve animationCurve) =>
        AnimationsHelper.SetBoneRotation(boneToRotate, world.clock, targetRotation, duration, CancelTest(animationCancelCondition), animationCurve.AsFunction());

    // ---- resets ----

    public void ResetMouthToDefault()
    {
        AnimationsHelper.SetLocalPosition2D(mouth_top, mouthTopDefaultPos);
        AnimationsHelper.SetLocalPosition2D(mouth_bottom, mouthDownDefaultPos);
        AnimationsHelper.SetLocalPosition2D(mouth_right, mouthRightDefaultPos);
        AnimationsHelper.SetLocalPosition2D(mouth_left, mouthLeftDefaultPos);
        mouth_top.localScale = mouthTopDefaultScale;
        mouth_bottom.localScale = mouthBottomDefaultScale;
        mouth_right.localScale = mouthRightDefaultScale;
        mouth_left.localScale = mouthLeftDefaultScale;
    }

    /// <summary>A routine: the pupil back at its rest place, ending in the same step.</summary>
    public IEnumerator ResetEyeCenter() => AnimationsHelper.ResetEyeCenter(eyeCenter, eyeCenterDefaultPos);

    public void ZeroMirvo() => AnimationsHelper.ZeroTransforms(allTransforms);

    /// <summary>Stops every routine of the character, then puts every bone back as it was built. Flags and handles stay.</summary>
    public void ResetEverythingToDefaultPos()
    {
        StopAllCoroutines();
        AnimationsHelper.ApplyTransformInfos(allTransforms, defaultTransformInfos);
    }

    public void ResetJiggleBoneRotations() => AnimationsHelper.SetLocalRotations(jiggleBones, jiggleBonesDefaultRotations);
}
