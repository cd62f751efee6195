using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Enemies;

// The animation routines. Each advances one fixed step per iteration; a phase
// of n iterations evaluates its curve at i / (n − 1).
public partial class EnemyAnimation
{
    private static readonly Vector2 one = Vector2.One;

    /// <summary>A step that ends on the character: mouth open, a pause, the glide, then the mouth shuts and chews.</summary>
    public IEnumerator MoveAndEatSquishy(Vector2 dir)
    {
        float d = moveAndEatSqushyAnimationDuration;
        var target = eatSqushyRootBoneTargetScale;
        int glide = Iterations(d);
        int open = Iterations(0.5f * d), pause = open, close = open;
        int chew = Iterations(chewingAnimationDuration);

        SetLocal(mouthOpenTransform, mouthOpenTransformDefaultPos + dir * 0.05f);

        for (int i = 0; i < open; i++)
        {
            float p = T(i, open);
            SetScale(mouthOpenSpriteMaskTransform, Blend(Vector2.Zero, one, p));
            SetScale(rootBone, Blend(one, target, p));
            yield return waitForFixedUpdate;
        }
        for (int i = 0; i < pause; i++) yield return waitForFixedUpdate;

        var r = root!.position;
        var start = new Vector2(r.X, r.Y);
        var end = start + dir;
        for (int i = 0; i < glide; i++)
        {
            var at = Blend(start, end, moveAndEatSqushynimationCurve_movingRoot.Evaluate(T(i, glide)));
            _moveTargetPosition = new Vector3(at.X, at.Y, 0f);
            Broadcast(lerpMessage!);
            yield return waitForFixedUpdate;
        }

        // The controller completes the step here; its EnemyMoved is what kills the character.
        Broadcast(completeMessage!);

        for (int i = 0; i < close; i++)
        {
            float p = moveAndEatSqushynimationCurve_chewing.Evaluate(T(i, close));
            SetScale(mouthOpenSpriteMaskTransform, Blend(one, Vector2.Zero, p));
            SetScale(rootBone, Blend(target, one, p));
            yield return waitForFixedUpdate;
        }
        yield return Chew(chew);
    }

    /// <summary>The bite when the character walks into this enemy; it reports once the mouth has shut, before the chewing.</summary>
    public IEnumerator EatSquishyRoutine()
    {
        bites++;
        float e = eatSqushyAnimationDuration;
        var target = eatSqushyRootBoneTargetScale;
        int open = Iterations(0.5f * e), close = Iterations(e);
        int chew = Iterations(chewingAnimationDuration);

        for (int i = 0; i < open; i++)
        {
            float p = eatSqushyAnimationCurve.Evaluate(T(i, open));
            SetScale(mouthOpenSpriteMaskTransform, Blend(Vector2.Zero, one, p));
            SetScale(rootBone, Blend(one, target, p));
            yield return waitForFixedUpdate;
        }
        for (int i = 0; i < close; i++)
        {
            float p = moveAndEatSqushynimationCurve_chewing.Evaluate(T(i, close));
            SetScale(mouthOpenSpriteMaskTransform, Blend(one, Vector2.Zero, p));
            SetScale(rootBone, Blend(target, one, p));
            yield return waitForFixedUpdate;
        }

        Broadcast(new Message(MessageType.SquishyMovingIntoEnemyFinish, null));
        yield return Chew(chew);
    }

    private IEnumerator Chew(int n)
    {
        var start = Local(mouth);
        var top = start + new Vector2(0f, chewingIntensity);
        for (int i = 0; i < n; i++)
        {
            SetLocal(mouth, Blend(start, top, chewingAnimationCurve.Evaluate(T(i, n))));
            yield return waitForFixedUpdate;
        }
    }

    /// <summary>Shrinks into the portal, appears on the target portal's cell and grows out of it.</summary>
    public IEnumerator MoveThroughPortal(Vector2 dir, Cell originalPos, Cell newPos)
    {
        int inSteps = Iterations(moveIntoTeleporterAnimationDuration);
        int outSteps = Iterations(moveOutOfTeleporterAnimationDuration);

        for (int i = 0; i < inSteps; i++)
        {
            SetScale(rootBone, Blend(one, Vector2.Zero, moveAndEatSqushynimationCurve_movingRoot.Evaluate(T(i, inSteps))));
            yield return waitForFixedUpdate;
        }

        var body = controller != null ? controller.transform : transform.parent ?? transform;
        body.position = EnemyController.CellWorld(newPos);

        for (int i = 0; i < outSteps; i++)
        {
            SetScale(rootBone, Blend(Vector2.Zero, one, T(i, outSteps)));
            yield return waitForFixedUpdate;
        }

        if (controller != null) MessageHub.PushQueue(new Message(MessageType.EnemyTeleported, new EnemyMoveData(controller, originalPos, newPos)));
        moveThroughPortalCR = null;
    }

    /// <summary>Puffs up on the cell of a wall that cannot rise, showing the wall for as long.</summary>
    public IEnumerator BlockWallRoutine(WallObject wallObject)
    {
        var wallSprite = WallSprite(wallObject);
        if (wallSprite != null) wallSprite.enabled = true;

        int steps = Iterations(blockWallDuration);
        int half = steps / 2, m = half / 2;
        var bodyTarget = new Vector2(2f, 2f);
        var eyeTarget = new Vector2(1.5f, 1.5f);
        var pupilTarget = new Vector2(0.25f, 0.25f);
        var mouthRest = Local(mouth_middle);
        var mouthTarget = mouthRest + new Vector2(0f, 0.14f);

        for (int i = 0; i < m; i++)
        {
            float p = blockWallAnimationCurve.Evaluate(T(i, half));
            SetScale(rootBone, Blend(one, bodyTarget, p));
            SetScale(eyeBone, Blend(one, eyeTarget, p));
            SetScale(eyeCenterBone, Blend(one, pupilTarget, p));
            SetLocal(mouth_middle, Blend(mouthRest, mouthTarget, p));
            yield return waitForFixedUpdate;
        }
        SetScale(rootBone, bodyTarget);
        for (int i = 0; i < m; i++)
        {
            float p = blockWallAnimationCurve.Evaluate(T(i, half));
            SetScale(rootBone, Blend(bodyTarget, one, p));
            SetScale(eyeBone, Blend(eyeTarget, one, p));
            SetScale(eyeCenterBone, Blend(pupilTarget, one, p));
            SetLocal(mouth_middle, Blend(mouthTarget, mouthRest, p));
            yield return waitForFixedUpdate;
        }

        SetScale(rootBone, one);
        SetScale(eyeBone, one);
        SetScale(eyeCenterBone, one);
        SetLocal(mouth_middle, mouthRest);
        if (wallSprite != null) wallSprite.enabled = false;
        yield return blockWallRest;
        blockWallCR = null;
    }

    /// <summary>The wall's drawn sprite; the wall is shown while the enemy pushes against it.</summary>
    private static Renderer? WallSprite(WallObject? wall) =>
        wall == null || wall.isDestroyed ? null : wall.The_renderer;
}
