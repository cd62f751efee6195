using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

public partial class MirvoAnimation
{
    // ---- after-step shake ----

    /// <summary>A routine: the edges swing along <paramref name="dir"/>, each swing smaller and slower, and settle where they started.</summary>
    public IEnumerator ShakeAfterMove(Vector2 dir)
    {
        shakingAfterMove = true;
        var start = new Vector2[4];
        for (int i = 0; i < 4; i++) start[i] = Pos(bonesToShakeAfterMove[i]);
        var targets = CreateShakeAfterMoveTargetPositions(shakeAfterMoveSteps, dir);
        int k = targets.Count;
        float delta = world.clock.fixedDeltaTime;
        for (int swing = 0; swing < k; swing++)
        {
            // From 1 to 2: each swing takes from one to four times the base duration.
            float e = k > 1 ? swing / (float)(k - 1) + 1f : 1f;
            int m = Math.Abs(AnimationsHelper.StepCountTrunc(e * e * shakeAfterMoveBaseDurationPerStep, delta));
            var target = targets[swing];
            for (int j = 0; j < m; j++)
            {
                float t = AnimationsHelper.NormalisedTime(j, m);
                for (int bone = 0; bone < 4; bone++) SetPos(bonesToShakeAfterMove[bone], Blend(start[bone], target[bone], t));
                yield return WaitForFixedUpdate.instance;
            }
            for (int bone = 0; bone < 4; bone++) start[bone] = target[bone];
        }
        shakingAfterMove = false;
        shakeAfterMoveCR = null;
    }

    /// <summary>
    /// numTrgPos swings along <paramref name="dir"/> and a last set back at the bones'
    /// positions now. The swings alternate, the backswings a quarter as far, and fade
    /// to a tenth of the first.
    /// </summary>
    public List<List<Vector2>> CreateShakeAfterMoveTargetPositions(int numTrgPos, Vector2 dir)
    {
        int swings = Math.Max(0, numTrgPos);
        var lists = new List<List<Vector2>>(swings + 1);
        for (int i = 0; i <= swings; i++)
        {
            // A single swing has nothing to fade toward: it keeps the full amplitude.
            float fade = swings > 1 ? i / (float)(swings - 1) : 0f;
            float a = i == swings ? 0f : (i % 2 == 0 ? 1f : -0.25f) * (1f - 0.9f * fade) * shakeAfterMoveIntensity;
            var list = new List<Vector2>(bonesToShakeAfterMove.Count);
            for (int bone = 0; bone < bonesToShakeAfterMove.Count; bone++) list.Add(Pos(bonesToShakeAfterMove[bone]) + dir * a);
            lists.Add(list);
        }
        return lists;
    }

    // ---- the bump into a wall ----

    public void OnPlayerWalkedAgainstWall(Message message)
    {
        if (shakeAfterMoveCR != null) StopCoroutine(shakeAfterMoveCR);
        if (postMoveFaceLerpCR != null) StopCoroutine(postMoveFaceLerpCR);
        if (message.data is not PlayerMoveData move) return;
        var delta = move.targetPos - move.ogPos;
        var dir = new Vector2(delta.x, delta.y);
        // A bump while one plays is not restarted.
        if (walkIntoWallCR == null) walkIntoWallCR = Recorded(StartCoroutine(WalkIntoWall(dir)));
    }

    /// <summary>A routine: the body squashes against the wall, springs back and shakes off the knock.</summary>
    public IEnumerator WalkIntoWall(Vector2 dir)
    {
        int k = Array.IndexOf(moveDirections, dir);
        if (k < 0)
        {
            Log.Error($"{this}: a bump toward {dir} is not up, down, left or right.");
            walkIntoWallCR = null;
            yield break;
        }
        walkingIntoWall = true;
        SetAllTransforms(defaultBoneTransformInfo);
        // The key frame's own duration sets the pace; -99 only applies if it has none.
        yield return StartCoroutine(LerpEverything(-99f, false, AnimationCancelCondition.PLAYER_INPUT_SUCCESS, new[] { walkIntoWall_Keyframes[k] }));
        if (moving || throwing)
        {
            walkIntoWallCR = null;
            yield break;
        }
        yield return StartCoroutine(LerpEverything(0.15f, false, AnimationCancelCondition.PLAYER_INPUT_SUCCESS, new[] { defaultBoneTransformInfo }));
        walkingIntoWall = false;
        walkIntoWallCR = null;
        shakeAfterMoveCR = Recorded(StartCoroutine(ShakeAfterMove(-dir)));
    }

    // ---- a wall that cannot rise ----

    /// <summary>A wall would rise on the character's cell: it shows for a moment while the character squashes under it.</summary>
    public void BlockWall(WallObject blockedWall) => StartCoroutine(BlockWallRoutine(blockedWall));

    private IEnumerator BlockWallRoutine(WallObject blockedWall)
    {
        if (shakeAfterMoveCR != null)
        {
            StopCoroutine(shakeAfterMoveCR);
            shakeAfterMoveCR = null;
        }
        if (postMoveFaceLerpCR != null)
        {
            StopCoroutine(postMoveFaceLerpCR);
            postMoveFaceLerpCR = null;
        }
        yield return null;
        if (blockedWall.The_renderer != null) blockedWall.The_renderer.enabled = true;
        blockWallCR = StartCoroutine(LerpEverything(0.25f, false, AnimationCancelCondition.PLAYER_INPUT_ALL,
            new[] { blockWall_KeyFrame, defaultBoneTransformInfo }));
        yield return blockWallCR;
        // Hidden again only if nothing raised it meanwhile: a raised wall must stay seen.
        if (blockedWall.The_renderer != null && !blockedWall.isRaised) blockedWall.The_renderer.enabled = false;
    }
}
