using System.Collections;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

// The steps, and what belongs to stepping: the shake after a step, the bump into
// a wall and the squash under a wall that cannot rise. A step first stretches the
// front edge toward the next cell, then, while the body catches up, places the
// character with LerpPlayerPosition in every fixed step; one fixed step after the
// last of those, moving goes false and the turn goes on.
public partial class MirvoAnimation
{
    private enum StepVariant
    {
        Move,
        MoveIntoTarget,
        MoveIntoTeleporter,
        MoveIntoEnemy,
    }

    // LerpPlayerPosition goes out on every fixed step of a step, so its message and the
    // box of its Vector2 are made once and rewritten: receivers read the position while
    // it is delivered and keep a copy if they need one.
    private readonly object lerpPositionBox = Vector2.Zero;
    private Message? lerpPositionMessage;

    // ---- tuning ----

    /// <summary>Seconds of one step.</summary>
    public float moveDuration = 0.2f;
    /// <summary>Progress of the stretch toward the next cell.</summary>
    public EasingCurve moveCurvePart1 = null!;
    /// <summary>Progress of the catch-up, which also carries the character across.</summary>
    public EasingCurve moveCurvePart2 = null!;
    /// <summary>Share of a step's fixed steps given to the stretch.</summary>
    public float firstMovementPart_normalizedDuration = 0.5f;
    public bool randomizefirstMovementPart_normalizedDuration;
    public float secondaryBoneMoveModifier = 0.5f;
    public float secondaryBoneMoveModifier2 = 0.5f;
    public bool randomizeSecondaryBonesMoveAmount;
    public float eyeMoveModifier = 1f;
    public float mouthMoveModifier = 1f;
    public bool randomizeEyeAndMouthBoneMoveAmount;
    public bool directionBasedEyeAndMouthModifier;
    /// <summary>Each step bulges a little to one side (up for sideways steps, right for vertical ones).</summary>
    public bool addRandomMovementOnNonMoveAxis = true;
    public float minNonMoveAxisAmount = 0.25f;
    public float maxNonMoveAxisAmount = 0.5f;
    public bool shakeAfterMove;
    public int shakeAfterMoveSteps = 8;
    public float shakeAfterMoveBaseDurationPerStep = 0.1f;
    public float shakeAfterMoveIntensity = 0.015f;
    /// <summary>One bump pose per direction, indexed by <see cref="MoveDirections"/>.</summary>
    public List<BoneTransformInfo> walkIntoWall_Keyframes = null!;
    /// <summary>The squash under a wall that would rise on the character's cell.</summary>
    public BoneTransformInfo blockWall_KeyFrame = null!;

    // ---- working values ----

    /// <summary>The step count of the last step.</summary>
    public int moveHorizontallyAnimSteps;
    /// <summary>The curve's value in the current fixed step of a step.</summary>
    public float moveCurveGraphValue;

    private void LoadMoveAssets(IReadOnlyList<TransformInfo>? restPose)
    {
        moveCurvePart1 ??= LoadCurve("moveCurvePart1", EasingCurve.EaseInOut(0f, 0f, 1f, 1f));
        moveCurvePart2 ??= LoadCurve("moveCurvePart2", EasingCurve.EaseInOut(0f, 0f, 1f, 1f));
        // Without data the bump and the squash keep a short pace of their own.
        walkIntoWall_Keyframes ??= LoadPoseList("walkIntoWall_Keyframes", 4, restPose, builtInDuration: 0.1f);
        blockWall_KeyFrame ??= LoadPose("blockWall_KeyFrame", restPose, builtInDuration: 0.25f);
    }

    // ---- the steps ----

    public void ExecuteMove(Direction dir) => StartStep(dir, StepVariant.Move);

    /// <summary>A step onto the goal's cell.</summary>
    public void ExecuteMoveIntoTarget(Direction dir) => StartStep(dir, StepVariant.MoveIntoTarget);

    /// <summary>A step onto a portal: the character shrinks into it.</summary>
    public void ExecuteMoveIntoTeleporter(Direction dir) => StartStep(dir, StepVariant.MoveIntoTeleporter);

    /// <summary>A step onto an enemy: the eyelids go at once, the body ends up seen only through the enemy's mouth.</summary>
    public void ExecuteMoveIntoEnemy(Direction dir) => StartStep(dir, StepVariant.MoveIntoEnemy);

    private void StartStep(Direction dir, StepVariant variant)
    {
        if ((uint)dir > (uint)MoveDirections.RIGHT)
        {
            // Refused before it starts, so that no step is announced that could never end.
            Log.Error($"{this}: a step goes up, down, left or right, not {dir}.");
            return;
        }
        // A step cut off by a newer one never reports its end; the newer one reports for both.
        if (moveRoutine != null) StopCoroutine(moveRoutine);
        if (variant == StepVariant.MoveIntoEnemy)
        {
            SetSpriteOn(eyelidLower, false);
            SetSpriteOn(eyelidUpper, false);
        }
        var md = (MoveDirections)dir;
        var routine = StartCoroutine(variant switch
        {
            StepVariant.MoveIntoTarget => MoveIntoTarget(md),
            StepVariant.MoveIntoTeleporter => MoveIntoTeleporter(md),
            StepVariant.MoveIntoEnemy => MoveIntoEnemy(md),
            _ => Move(md),
        });
        // Too short to take a fixed step, it has already ended inside the call.
        moveRoutine = routine.isDone ? null : routine;
    }

    private static void SetSpriteOn(Transform? bone, bool on)
    {
        var sprite = bone?.gameObject.GetComponent<Renderer>();
        if (sprite != null) sprite.enabled = on;
    }

    private IEnumerator Move(MoveDirections dir) => Step(dir, StepVariant.Move);

    private IEnumerator MoveIntoTarget(MoveDirections dir) => Step(dir, StepVariant.MoveIntoTarget);

    private IEnumerator MoveIntoTeleporter(MoveDirections dir) => Step(dir, StepVariant.MoveIntoTeleporter);

    private IEnumerator MoveIntoEnemy(MoveDirections dir) => Step(dir, StepVariant.MoveIntoEnemy);

    private IEnumerator Step(MoveDirections dir, StepVariant variant)
    {
        // ---- preparation ----
        moving = true;
        if (walkIntoWallCR != null)
        {
            StopCoroutine(walkIntoWallCR);
            walkIntoWallCR = null;
        }
        walkingIntoWall = false;
        if (postMoveFaceLerpCR != null) StopCoroutine(postMoveFaceLerpCR);
        if (shakeAfterMoveCR != null)
        {
            StopCoroutine(shakeAfterMoveCR);
            for (int i = 0; i < 4; i++) AnimationsHelper.SetLocalPosition2D(bonesToShakeAfterMove[i], bonesToShakeAfterMoveDefaultPositions[i]);
        }
        SetAllTransforms(defaultBoneTransformInfo);
        SetFacialExpression(mouthExpression_Happy);

        var bones = bonesToMoveByDirections[dir];
        Transform p = bones[0], s1 = bones[1], s2 = bones[2];
        Vector2 root0 = Pos(root), p0 = Pos(p), s10 = Pos(s1), s20 = Pos(s2), mouth0 = Pos(mouth), eye0 = Pos(eye);

        if (randomizeSecondaryBonesMoveAmount) RandomizeSecondaryBoneMoveAmount();
        if (directionBasedEyeAndMouthModifier)
        {
            switch (dir)
            {
                case MoveDirections.UP: mouthMoveModifier = 0f; eyeMoveModifier = 1f; break;
                case MoveDirections.DOWN: mouthMoveModifier = 1f; eyeMoveModifier = 0f; break;
                default:
                    if (randomizeEyeAndMouthBoneMoveAmount) RandomizeEyeAndMouthBoneMoveAmount();
                    else { mouthMoveModifier = 1f; eyeMoveModifier = 1f; }
                    break;
            }
        }
        else if (randomizeEyeAndMouthBoneMoveAmount) RandomizeEyeAndMouthBoneMoveAmount();

        var d = moveDirections[(int)dir];
        bool vertical = dir is MoveDirections.UP or MoveDirections.DOWN;
        var b = d;
        if (addRandomMovementOnNonMoveAxis)
        {
            if (variant == StepVariant.MoveIntoTarget)
            {
                // Into the goal's pipe: straight when vertical, a fixed lift when sideways.
                if (vertical) b = Vector2.Zero;
                else b.Y = world.random.Range(0.65f, 0.65f);
            }
            else if (vertical) b.X = world.random.Range(minNonMoveAxisAmount, maxNonMoveAxisAmount);
            else b.Y = world.random.Range(minNonMoveAxisAmount, maxNonMoveAxisAmount);
        }

        var rootT = root0 + d;
        var axis = Vector3.Transform(Vector3.UnitX, p.rotation);
        var pT = p0 + new Vector2(axis.X, axis.Y);
        if (variant == StepVariant.MoveIntoTarget) pT += b * 0.5f;
        var s1T = s10 + b * secondaryBoneMoveModifier;
        var s2T = s20 + b * secondaryBoneMoveModifier2;
        var mouthT = mouth0 + b * mouthMoveModifier;
        var eyeT = eye0 + b * eyeMoveModifier;

        float delta = world.clock.fixedDeltaTime;
        int n = Math.Abs(AnimationsHelper.StepCountRound(moveDuration, delta));
        moveHorizontallyAnimSteps = n;
        if (randomizefirstMovementPart_normalizedDuration) firstMovementPart_normalizedDuration = world.random.Range(0.3f, 0.7f);
        float s = firstMovementPart_normalizedDuration;
        int n1 = RoundHalfEven(n * s);
        int n2 = RoundHalfEven(n * (1f - s));

        AnimationsHelper.SetLocalPosition2D(eyeCenter, eyeCenterDefaultPos + d * EYECENTER_DIRVECTOR_LENGTH);

        // The edge bone opposite the step, which shrinks last into a portal.
        var leftover = dir switch
        {
            MoveDirections.UP => down,
            MoveDirections.DOWN => up,
            MoveDirections.LEFT => right,
            _ => left,
        };
        var scared = mouthExpression_Scared;

        // ---- first half: the front reaches out, the character stays on its cell ----
        for (int i = 0; i < n1; i++)
        {
            float t = AnimationsHelper.NormalisedTime(i, n1);
            float v = moveCurvePart1.Evaluate(t);
            moveCurveGraphValue = v;
            SetPos(p, Blend(p0, pT, v));
            SetPos(s1, Blend(s10, s1T, v));
            SetPos(s2, Blend(s20, s2T, v));
            if (variant != StepVariant.MoveIntoEnemy) SetPos(mouth, Blend(mouth0, mouthT, v));
            SetPos(eye, Blend(eye0, eyeT, v));
            switch (variant)
            {
                case StepVariant.MoveIntoTarget:
                    if (vertical) SetScale(root_bones, Blend(Vector2.One, new Vector2(1.25f), v));
                    break;
                case StepVariant.MoveIntoTeleporter:
                    var shrink = Blend(Vector2.One, Vector2.Zero, v);
                    SetScale(p, shrink);
                    SetScale(s1, shrink);
                    SetScale(s2, shrink);
                    if (!vertical)
                    {
                        SetScale(eye, shrink);
                        SetScale(mouth, shrink);
                    }
                    else if (dir == MoveDirections.UP) SetScale(eye, Blend(Vector2.One, new Vector2(0.5f), v));
                    else SetScale(mouth, Blend(Vector2.One, new Vector2(0.5f), v));
                    break;
                case StepVariant.MoveIntoEnemy:
                    // Terror grows steadily, whatever the stretch does.
                    SetScale(eyeCenter, Blend(Vector2.One, new Vector2(0.4f), t));
                    SetPos(mouth, Blend(mouth0, Xy(scared.root.position) + mouthT, t));
                    SetPos(mouth_top, Blend(mouthTopDefaultPos, Xy(scared.top.position), t));
                    SetPos(mouth_bottom, Blend(mouthDownDefaultPos, Xy(scared.bottom.position), t));
                    SetPos(mouth_left, Blend(mouthLeftDefaultPos, Xy(scared.left.position), t));
                    SetPos(mouth_right, Blend(mouthRightDefaultPos, Xy(scared.right.position), t));
                    SetScale(mouth, Blend(Vector2.One, Xy(scared.root.scale), t));
                    break;
            }
            yield return WaitForFixedUpdate.instance;
        }

        Vector2 p1 = Pos(p), s11 = Pos(s1), s21 = Pos(s2), mouth1 = Pos(mouth), eye1 = Pos(eye);

        // ---- second half: the body catches up and carries the character across ----
        for (int i = 0; i < n2; i++)
        {
            float v = moveCurvePart2.Evaluate(AnimationsHelper.NormalisedTime(i, n2));
            moveCurveGraphValue = v;
            Unsafe.Unbox<Vector2>(lerpPositionBox) = Blend(root0, rootT, v);
            GameManager.instance?.messageHub?.BroadcastImmediate(lerpPositionMessage ??= new Message(MessageType.LerpPlayerPosition, lerpPositionBox));
            SetPos(p, Blend(p1, p0, v));
            SetPos(s1, Blend(s11, s10, v));
            SetPos(s2, Blend(s21, s20, v));
            SetPos(mouth, Blend(mouth1, mouth0, v));
            SetPos(eye, Blend(eye1, eye0, v));
            switch (variant)
            {
                case StepVariant.MoveIntoTarget:
                    if (vertical) SetScale(root_bones, Blend(new Vector2(1.25f), Vector2.One, v));
                    break;
                case StepVariant.MoveIntoTeleporter:
                    SetScale(root_bones, Blend(Vector2.One, Vector2.Zero, v));
                    var rest = Blend(new Vector2(0.5f), Vector2.Zero, v);
                    SetScale(eye, rest);
                    SetScale(mouth, rest);
                    SetScale(leftover, rest);
                    break;
            }
            yield return WaitForFixedUpdate.instance;
        }

        // ---- end ----
        switch (variant)
        {
            case StepVariant.Move:
                shakeAfterMoveCR = null;
                if (shakeAfterMove) shakeAfterMoveCR = Recorded(StartCoroutine(ShakeAfterMove(b)));
                postMoveFaceLerpCR = Recorded(StartCoroutine(LerpFacialExpression(mouthExpression_Default, 2f)));
                break;
            case StepVariant.MoveIntoTarget:
                postMoveFaceLerpCR = Recorded(StartCoroutine(LerpFacialExpression(mouthExpression_Default, 2f)));
                break;
        }
        moveRoutine = null;
        moving = false;
        switch (variant)
        {
            case StepVariant.MoveIntoTarget:
                // In the goal the body holds still; a respawn brings the jiggle back.
                jiggleIntensity = 0f;
                break;
            case StepVariant.MoveIntoEnemy:
                if (spriteRenderer != null) spriteRenderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
                if (eyelidSpriteMask != null) eyelidSpriteMask.enabled = false;
                break;
        }
    }

    /// <summary>The respawn's step count, as <see cref="SetNumberOfAnimationSteps"/> last took it.</summary>
    public int respawnAnimSteps;

    /// <summary>
    /// Takes the step counts of the step, the mouth opening, the throw and the respawn
    /// from their durations. Nothing calls it in play: each routine counts its own steps.
    /// </summary>
    public void SetNumberOfAnimationSteps()
    {
        float delta = world.clock.fixedDeltaTime;
        moveHorizontallyAnimSteps = Math.Abs(AnimationsHelper.StepCountTrunc(moveDuration, delta));
        openCloseMouthAnimSteps = Math.Abs(AnimationsHelper.StepCountTrunc(openMouthDuration, delta));
        throwAnimSteps = Math.Abs(AnimationsHelper.StepCountTrunc(throwDuration, delta));
        respawnAnimSteps = Math.Abs(AnimationsHelper.StepCountTrunc(respawnDuration, delta));
    }

    public void RandomizeSecondaryBoneMoveAmount()
    {
        secondaryBoneMoveModifier2 = world.random.Range(0.5f, 1f);
        secondaryBoneMoveModifier = world.random.Range(0.5f, 1f);
    }

    public void RandomizeEyeAndMouthBoneMoveAmount()
    {
        eyeMoveModifier = world.random.Range(0f, 1f);
        mouthMoveModifier = world.random.Range(0f, 1f);
    }

    // ---- small helpers ----

    /// <summary>A routine that already ended inside its start is not kept as running.</summary>
    private static Routine? Recorded(Routine r) => r.isDone ? null : r;

    /// <summary>Nearest whole number, halves to the even neighbour (4.5 gives 4).</summary>
    public static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    private static Vector2 Pos(Transform bone) => AnimationsHelper.LocalPosition2D(bone);

    private static void SetPos(Transform bone, Vector2 p) => AnimationsHelper.SetLocalPosition2D(bone, p);

    private static void SetScale(Transform bone, Vector2 s) => AnimationsHelper.SetLocalScale2D(bone, s);

    private static Vector2 Blend(Vector2 a, Vector2 b, float f) => AnimationsHelper.Blend(a, b, f);

    private static Vector2 Xy(Vector3 v) => new(v.X, v.Y);
}
