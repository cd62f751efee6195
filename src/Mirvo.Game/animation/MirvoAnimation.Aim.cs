using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

public partial class MirvoAnimation
{
    // ---- aiming and throwing ----

    /// <summary>How far each lip moves from the other while aiming, in local units.</summary>
    public float openMouthHeight = 0.03f;
    /// <summary>Seconds the mouth takes to open for an aim; a step's mouth keeps its own pace.</summary>
    public float aimMouthDuration = 0.1f;

    /// <summary>The designer's aiming mouth; without content the built-in values above stay.</summary>
    public void UseAimMouth(AimMouth m)
    {
        openMouthAmount = m.width;
        openMouthHeight = m.height;
        aimMouthDuration = m.seconds;
        prepareThrowScaleShakeAmount = new Vector2(m.tremble, m.tremble);
    }

    public void OnSpawnPointThrowDirUpdated(Message m)
    {
        if (openMouthPrepareThrowCR == null) openMouthPrepareThrowCR = Recorded(StartCoroutine(PrepareToThrowSpawnPoint()));
        var aim = m.data is PlayerTakeAimData data ? new Vector2(data.actualDir.X, data.actualDir.Y) : Vector2.Zero;
        throwDir = SafeNormalize(aim);
        // After the preparation's first step, which put the pupil back at rest.
        AnimationsHelper.SetLocalPosition2D(eyeCenter, eyeCenterDefaultPos + throwDir * EYECENTER_DIRVECTOR_LENGTH);
    }

    public void OnSpawnPointThrown(Message m)
    {
        StartCoroutine(ThrowSpawnPoint());
        if (openMouthPrepareThrowCR != null) StopCoroutine(openMouthPrepareThrowCR);
        openMouthPrepareThrowCR = null;
    }

    public void OnThrowCanceled(Message m)
    {
        if (openMouthPrepareThrowCR != null)
        {
            StopCoroutine(openMouthPrepareThrowCR);
            openMouthPrepareThrowCR = null;
        }
        throwing = false;
        SetAllTransforms(defaultBoneTransformInfo);
    }

    /// <summary>The mouth opens wide and trembles while the player aims; it stays open until the throw or its cancellation.</summary>
    internal IEnumerator PrepareToThrowSpawnPoint()
    {
        throwing = true;
        SetAllTransforms(defaultBoneTransformInfo);
        int c = EvenSteps(aimMouthDuration);
        openCloseMouthAnimSteps = c;
        var l0 = AnimationsHelper.LocalPosition2D(mouth_left);
        var r0 = AnimationsHelper.LocalPosition2D(mouth_right);
        var t0 = AnimationsHelper.LocalPosition2D(mouth_top);
        var b0 = AnimationsHelper.LocalPosition2D(mouth_bottom);
        var lt = mouthLeftDefaultPos - new Vector2(openMouthAmount, 0f);
        var rt = mouthRightDefaultPos + new Vector2(openMouthAmount, 0f);
        // The lips part as well as the corners: a round "oh" that reads at a glance.
        var tt = mouthTopDefaultPos + new Vector2(0f, openMouthHeight);
        var bt = mouthDownDefaultPos - new Vector2(0f, openMouthHeight);
        for (int i = 0; i < c; i++)
        {
            float t = AnimationsHelper.NormalisedTime(i, c);
            AnimationsHelper.SetLocalPosition2D(mouth_left, AnimationsHelper.Blend(l0, lt, t));
            AnimationsHelper.SetLocalPosition2D(mouth_right, AnimationsHelper.Blend(r0, rt, t));
            AnimationsHelper.SetLocalPosition2D(mouth_top, AnimationsHelper.Blend(t0, tt, t));
            AnimationsHelper.SetLocalPosition2D(mouth_bottom, AnimationsHelper.Blend(b0, bt, t));
            AnimationsHelper.SetLocalScale2D(mouth, i % 2 == 0 ? Vector2.One + prepareThrowScaleShakeAmount : Vector2.One - prepareThrowScaleShakeAmount);
            yield return WaitForFixedUpdate.instance;
        }
        openMouthPrepareThrowCR = null;
    }

    /// <summary>Eye, pupil and mouth swell, the body recoils against the throw, a hold, and everything shrinks back.</summary>
    internal IEnumerator ThrowSpawnPoint()
    {
        throwing = true;
        bool busy = walkIntoWallCR != null;
        if (shakeAfterMoveCR != null)
        {
            StopCoroutine(shakeAfterMoveCR);
            shakeAfterMoveCR = null;
        }
        if (openMouthPrepareThrowCR != null)
        {
            StopCoroutine(openMouthPrepareThrowCR);
            openMouthPrepareThrowCR = null;
        }
        if (busy) SetAllTransforms(defaultBoneTransformInfo);

        int c = EvenSteps(throwDuration);
        throwAnimSteps = c;
        int h = c / 2;
        AnimationsHelper.SetLocalPosition2D(mouth_left, mouthLeftDefaultPos);
        AnimationsHelper.SetLocalPosition2D(mouth_right, mouthRightDefaultPos);
        AnimationsHelper.SetLocalPosition2D(mouth_top, mouthTopDefaultPos);
        AnimationsHelper.SetLocalPosition2D(mouth_bottom, mouthDownDefaultPos);

        var e0 = Scale2D(eye);
        var c0 = Scale2D(eyeCenter);
        var m0 = Scale2D(mouth);
        var et = new Vector2(eyeEnlargeAmount, eyeEnlargeAmount);
        var ct = new Vector2(eyeCenterEnlargeAmount, eyeCenterEnlargeAmount);
        var mt = new Vector2(mouthEnlargeAmount, mouthEnlargeAmount);
        throwDir = -SafeNormalize(throwDir);
        SetFacialExpression(mouthExpression_Round);

        for (int i = 0; i < h; i++)
        {
            float t = AnimationsHelper.NormalisedTime(i, h);
            AnimationsHelper.SetLocalScale2D(eye, AnimationsHelper.Blend(e0, et, t));
            AnimationsHelper.SetLocalScale2D(eyeCenter, AnimationsHelper.Blend(c0, ct, t));
            AnimationsHelper.SetLocalScale2D(mouth, AnimationsHelper.Blend(m0, mt, t));
            yield return WaitForFixedUpdate.instance;
        }

        shakeAfterMoveCR = Recorded(StartCoroutine(ShakeAfterMove(throwDir)));

        int hold = EvenSteps(halfWayFreezeDuration);
        var m1 = mouth.localScale;
        var m1xy = new Vector2(m1.X, m1.Y);
        for (int i = 0; i < hold; i++)
        {
            if (wretch) AnimationsHelper.SetLocalScale2D(mouth, i % 2 == 0 ? m1xy + wretchScaleShakeAmount : m1xy - wretchScaleShakeAmount);
            yield return WaitForFixedUpdate.instance;
        }
        mouth.localScale = m1;

        for (int i = 0; i < h; i++)
        {
            float t = AnimationsHelper.NormalisedTime(i, h);
            AnimationsHelper.SetLocalScale2D(eye, AnimationsHelper.Blend(et, e0, t));
            AnimationsHelper.SetLocalScale2D(eyeCenter, AnimationsHelper.Blend(ct, c0, t));
            AnimationsHelper.SetLocalScale2D(mouth, AnimationsHelper.Blend(mt, m0, t));
            yield return WaitForFixedUpdate.instance;
        }
        throwing = false;
        ThrowingCR = null;
    }
}
