using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

/// <summary>
/// The character's procedural animation: one body sprite deformed by a few bones
/// (four body edges, eye, pupil, eyelids, mouth outline), every move computed from
/// poses, curves and durations and counted in fixed steps. This file holds the rig
/// references, the rest values captured at creation, the flags and routine handles,
/// and the primitives the steps, the events and the idle animations are made of.
/// </summary>
public partial class MirvoAnimation : Component
{
    public enum MoveDirections
    {
        UP = 0,
        DOWN = 1,
        LEFT = 2,
        RIGHT = 3,
    }

    /// <summary>What makes a cancellable animation give way: nothing, a step or throw, or also a bump into a wall.</summary>
    public enum AnimationCancelCondition
    {
        NONE = 0,
        PLAYER_INPUT_ALL = 1,
        PLAYER_INPUT_SUCCESS = 2,
    }

    public const float EYECENTER_DIRVECTOR_LENGTH = 0.05f;
    public const float EYELIDUPPER_FULLYCLOSED_AMOUNT = -0.24f;
    public const float EYELIDLOWER_FULLYCLOSED_AMOUNT = 0.24f;

    private static readonly object boxedTrue = true;
    private static readonly object boxedFalse = false;

    // ---- bones (the rig builder sets them; left empty, they are looked up by name under this object) ----

    /// <summary>The character's top object, whose local position is its place in the level.</summary>
    public Transform root = null!;
    /// <summary>Parent of every deforming bone; scaled and spun as a whole.</summary>
    public Transform root_bones = null!;
    public Transform eye = null!;
    /// <summary>The pupil.</summary>
    public Transform eyeCenter = null!;
    public Transform mouth = null!;
    public Transform mouth_top = null!;
    public Transform mouth_bottom = null!;
    public Transform mouth_left = null!;
    public Transform mouth_right = null!;
    public Transform up = null!;
    public Transform down = null!;
    public Transform left = null!;
    public Transform right = null!;
    public Transform eyelidUpper = null!;
    public Transform eyelidLower = null!;
    /// <summary>Every posed bone, in pose-record order (<see cref="SlimeRig.boneNames"/>).</summary>
    public List<Transform> allTransforms = new();

    // ---- sprites ----

    /// <summary>The body.</summary>
    public Renderer? spriteRenderer;
    public Renderer? spriteRendererEyelidUpper;
    public Renderer? spriteRendererEyelidLower;
    /// <summary>Clips the eyelids to the eye.</summary>
    public SpriteMask? eyelidSpriteMask;

    // ---- pose records (designer data; loaded from content/data when left empty) ----

    public BoneTransformInfo defaultBoneTransformInfo = null!;
    public MouthExpressionInfo mouthExpression_Default = null!;
    public MouthExpressionInfo mouthExpression_Happy = null!;
    public MouthExpressionInfo mouthExpression_Scared = null!;
    public MouthExpressionInfo mouthExpression_Round = null!;

    // ---- tuning ----

    /// <summary>Seconds: the base duration of a blend of the mouth into an expression.</summary>
    public float facialExpressionChangeBaseDuration = 0.5f;

    // ---- built at creation ----

    public PlayerController? playerController;
    /// <summary>[mouth, mouth_left, mouth_right, mouth_top, mouth_bottom].</summary>
    public List<Transform> mouthTransforms = new();
    /// <summary>[up, down, left, right].</summary>
    public List<Transform> jiggleBones = new();
    public List<Quaternion> jiggleBonesDefaultRotations = new();
    /// <summary>[up, down, left, right].</summary>
    public List<Transform> bonesToShakeAfterMove = new();
    /// <summary>Rest positions of up, down, left, right, eye, mouth.</summary>
    public List<Vector2> bonesToShakeAfterMoveDefaultPositions = new();
    /// <summary>Unit vectors indexed by <see cref="MoveDirections"/>.</summary>
    public Vector2[] moveDirections = Array.Empty<Vector2>();
    /// <summary>Per direction: [primary, secondary 1, secondary 2].</summary>
    public Dictionary<MoveDirections, Transform[]> bonesToMoveByDirections = new();
    public List<TransformInfo> defaultTransformInfos = new();
    public float defaultJiggleIntensity;

    public Vector2 eyeCenterDefaultPos, eyeDefaultPos, rootDefaultPos;
    public Vector2 upBoneDefaultPos, downBoneDefaultPos, leftBoneDefaultPos, rightBoneDefaultPos;
    public Vector2 mouthDefaultPos, mouthTopDefaultPos, mouthDownDefaultPos, mouthLeftDefaultPos, mouthRightDefaultPos;
    public Vector2 eyelidLowerOpenPos, eyelidLowerClosedPos, eyelidUpperOpenPos, eyelidUpperClosedPos;
    public Vector3 mouthTopDefaultScale, mouthBottomDefaultScale, mouthLeftDefaultScale, mouthRightDefaultScale;

    // ---- flags ----

    public bool throwing;
    public bool movingEyeball;
    public bool shakingAfterMove;
    public bool walkingIntoWall;
    public bool exitingTeleporter;
    public bool eatenByEnemy;
    private bool _moving;

    /// <summary>True while a step plays. Setting it tells the player controller and the portals at once.</summary>
    public bool moving
    {
        get => _moving;
        private set
        {
            _moving = value;
            GameManager.instance?.messageHub?.BroadcastImmediate(new Message(MessageType.PlayerMoveAnimationStateUpdated, value ? boxedTrue : boxedFalse));
        }
    }

    // ---- routine handles (emptying one forgets the routine, it does not stop it) ----

    public Routine? moveRoutine, walkIntoWallCR, shakeAfterMoveCR, postMoveFaceLerpCR, blockWallCR;
    public Routine? openMouthPrepareThrowCR, ThrowingCR, dieInLavaCR, dieForGoodCR, respawnCR, victoryCR, exitTeleporterCR;
    public Routine? BlinkingCR, MovingEyeBallAroundCR, JigglingCR;

    // The cancel tests handed to the blends, made once so that starting a blend makes no closure.
    private readonly Func<bool> cancelOnInputSuccess;
    private readonly Func<bool> cancelOnInputAll;

    public MirvoAnimation()
    {
        cancelOnInputSuccess = () => CancelAnimation(AnimationCancelCondition.PLAYER_INPUT_SUCCESS);
        cancelOnInputAll = () => CancelAnimation(AnimationCancelCondition.PLAYER_INPUT_ALL);
    }

    protected override void Awake()
    {
        playerController = FindPlayerController();
        FindMissingReferences();
        LoadMissingAssets();

        spriteRendererEyelidUpper = EyelidSprite("Eyelid_Upper") ?? spriteRendererEyelidUpper;
        spriteRendererEyelidLower = EyelidSprite("Eyelid_Lower") ?? spriteRendererEyelidLower;

        bonesToShakeAfterMove = new List<Transform> { up, down, left, right };
        jiggleBones = new List<Transform> { up, down, left, right };
        jiggleBonesDefaultRotations = new List<Quaternion> { up.localRotation, down.localRotation, left.localRotation, right.localRotation };
        bonesToShakeAfterMoveDefaultPositions = new List<Vector2>
        {
            AnimationsHelper.LocalPosition2D(up), AnimationsHelper.LocalPosition2D(down), AnimationsHelper.LocalPosition2D(left),
            AnimationsHelper.LocalPosition2D(right), AnimationsHelper.LocalPosition2D(eye), AnimationsHelper.LocalPosition2D(mouth),
        };
        mouthTransforms = new List<Transform> { mouth, mouth_left, mouth_right, mouth_top, mouth_bottom };
        moveDirections = new[] { new Vector2(0f, 1f), new Vector2(0f, -1f), new Vector2(-1f, 0f), new Vector2(1f, 0f) };

        SetDefaultPositionsAndScales();

        bonesToMoveByDirections = new Dictionary<MoveDirections, Transform[]>
        {
            [MoveDirections.UP] = new[] { up, right, left },
            [MoveDirections.RIGHT] = new[] { right, up, down },
            [MoveDirections.DOWN] = new[] { down, right, left },
            [MoveDirections.LEFT] = new[] { left, up, down },
        };

        defaultJiggleIntensity = jiggleIntensity;

        MessageHub.StartListening(MessageType.SpawnPointThrowDirectionUpdated, OnSpawnPointThrowDirUpdated);
        MessageHub.StartListening(MessageType.SpawnPointThrown, OnSpawnPointThrown);
        MessageHub.StartListening(MessageType.PlayerDiedByWalkingIntoLava, OnLavaDeath);
        MessageHub.StartListening(MessageType.PlayerRespawned, OnRespawn);
        MessageHub.StartListening(MessageType.LevelFailed, OnLevelFailed);
        MessageHub.StartListening(MessageType.ResetLevel, OnLevelFailed);
        MessageHub.StartListening(MessageType.LevelReinitialized, OnLevelReinitialized);
        MessageHub.StartListening(MessageType.LevelWon, OnLevelWon);
        MessageHub.StartListening(MessageType.PlayerTeleported, OnPlayerTeleported);
        MessageHub.StartListening(MessageType.PlayerWalkedAgainstWall, OnPlayerWalkedAgainstWall);
        MessageHub.StartListening(MessageType.SpawnPointThrowCancelled, OnThrowCanceled);
        MessageHub.StartListening(MessageType.EnemyMovingAndEatingSquishy, OnEnemyEatingSquishy);

        defaultTransformInfos = AnimationsHelper.GetCurrentTransformInfoSquishy(allTransforms);
    }

    protected override void Start() => respawnCR = StartCoroutine(Respawn());

    // ---- creation helpers ----

    private PlayerController? FindPlayerController()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var pc = t.gameObject.GetComponent<PlayerController>();
            if (pc != null) return pc;
        }
        return null;
    }

    /// <summary>A rig put together by hand may leave references empty: they are found by the bones' names.</summary>
    private void FindMissingReferences()
    {
        root ??= playerController != null ? playerController.transform : transform.root;
        root_bones ??= FindBone("root_bones")!;
        up ??= FindBone("up")!;
        down ??= FindBone("down")!;
        left ??= FindBone("left")!;
        right ??= FindBone("right")!;
        eye ??= FindBone("eye")!;
        eyeCenter ??= FindBone("eyeCenter")!;
        eyelidUpper ??= (FindBone("eyelidUpper") ?? FindBone("Eyelid_Upper"))!;
        eyelidLower ??= (FindBone("eyelidLower") ?? FindBone("Eyelid_Lower"))!;
        mouth ??= FindBone("mouth")!;
        mouth_top ??= FindBone("mouth_top")!;
        mouth_bottom ??= FindBone("mouth_bottom")!;
        mouth_left ??= FindBone("mouth_left")!;
        mouth_right ??= FindBone("mouth_right")!;
        if (allTransforms.Count == 0)
        {
            allTransforms = new List<Transform>
            {
                root_bones, up, down, left, right, eye, eyeCenter, eyelidUpper, eyelidLower,
                mouth, mouth_top, mouth_bottom, mouth_left, mouth_right,
            };
        }
        for (int i = 0; i < allTransforms.Count; i++)
        {
            if (allTransforms[i] is null) Log.Error($"{this}: the rig has no bone \"{SlimeRig.boneNames[Math.Min(i, SlimeRig.boneCount - 1)]}\".");
        }
    }

    private Transform? FindBone(string boneName) => FindDescendant(transform, boneName);

    private static Transform? FindDescendant(Transform t, string name)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (c.gameObject.name == name) return c;
            var deeper = FindDescendant(c, name);
            if (deeper != null) return deeper;
        }
        return null;
    }

    /// <summary>The eyelid sprites sit on objects with fixed names; this character's own are preferred.</summary>
    private Renderer? EyelidSprite(string objectName)
    {
        var own = FindDescendant(root ?? transform, objectName);
        var obj = own?.gameObject ?? world.Find(objectName);
        return obj?.GetComponent<Renderer>();
    }

    private void LoadMissingAssets()
    {
        var rest = allTransforms.TrueForAll(b => b is not null) ? AnimationsHelper.GetCurrentTransformInfoSquishy(allTransforms) : null;
        defaultBoneTransformInfo ??= LoadPose("defaultBoneTransformInfo", rest, builtInDuration: 0f);
        mouthExpression_Default ??= LoadMouth("mouthExpression_Default");
        mouthExpression_Happy ??= LoadMouth("mouthExpression_Happy");
        mouthExpression_Scared ??= LoadMouth("mouthExpression_Scared");
        mouthExpression_Round ??= LoadMouth("mouthExpression_Round");
        LoadMoveAssets(rest);
        LoadEventAssets(rest);
    }

    /// <summary>The key frames and curves of the event animations, loaded with the others when left empty.</summary>
    partial void LoadEventAssets(IReadOnlyList<TransformInfo>? restPose);

    // A world without a content folder (a headless test) has no designer data to read,
    // and nothing is wrong: the character then uses its rig as built, quietly, and a
    // key frame takes a quarter second unless told otherwise (left at 0, a caller's
    // -99 would make it last 99 seconds).
    private bool NoContent(string name) => world.resources.contentRoot == null && world.resources.ReadText(name) == null;

    private BoneTransformInfo LoadPose(string name, IReadOnlyList<TransformInfo>? restPose, float builtInDuration = 0.25f) =>
        NoContent(name) ? BuiltInPose(restPose, builtInDuration) : AnimationAssets.LoadBoneTransformInfo(world.resources, name, SlimeRig.boneNames, restPose);

    private List<BoneTransformInfo> LoadPoseList(string name, int count, IReadOnlyList<TransformInfo>? restPose, float builtInDuration = 0.25f)
    {
        if (!NoContent(name)) return AnimationAssets.LoadBoneTransformInfoList(world.resources, name, SlimeRig.boneNames, count, restPose);
        var poses = new List<BoneTransformInfo>(count);
        for (int i = 0; i < count; i++) poses.Add(BuiltInPose(restPose, builtInDuration));
        return poses;
    }

    private MouthExpressionInfo LoadMouth(string name)
    {
        if (!NoContent(name)) return AnimationAssets.LoadMouthExpression(world.resources, name);
        var e = new MouthExpressionInfo();
        if (mouth is not null && mouth_top is not null && mouth_bottom is not null && mouth_left is not null && mouth_right is not null)
        {
            e.root = AnimationsHelper.CreateTransformInfo(mouth);
            e.top = AnimationsHelper.CreateTransformInfo(mouth_top);
            e.bottom = AnimationsHelper.CreateTransformInfo(mouth_bottom);
            e.left = AnimationsHelper.CreateTransformInfo(mouth_left);
            e.right = AnimationsHelper.CreateTransformInfo(mouth_right);
        }
        return e;
    }

    private EasingCurve LoadCurve(string name, EasingCurve? builtIn = null) =>
        NoContent(name) ? builtIn ?? EasingCurve.linear01 : AnimationAssets.LoadCurve(world.resources, name, builtIn);

    private static BoneTransformInfo BuiltInPose(IReadOnlyList<TransformInfo>? restPose, float duration)
    {
        var poses = new List<TransformInfo>(SlimeRig.boneCount);
        for (int i = 0; i < SlimeRig.boneCount; i++) poses.Add(restPose != null && i < restPose.Count ? restPose[i] : TransformInfo.identity);
        return new BoneTransformInfo(poses, EasingCurve.linear01, duration);
    }

    // ---- rest values ----

    public void SetDefaultPositionsAndScales()
    {
        eyeCenterDefaultPos = AnimationsHelper.LocalPosition2D(eyeCenter);
        eyeDefaultPos = AnimationsHelper.LocalPosition2D(eye);
        rootDefaultPos = AnimationsHelper.LocalPosition2D(root);
        upBoneDefaultPos = AnimationsHelper.LocalPosition2D(up);
        downBoneDefaultPos = AnimationsHelper.LocalPosition2D(down);
        leftBoneDefaultPos = AnimationsHelper.LocalPosition2D(left);
        rightBoneDefaultPos = AnimationsHelper.LocalPosition2D(right);
        mouthDefaultPos = AnimationsHelper.LocalPosition2D(mouth);
        mouthTopDefaultPos = AnimationsHelper.LocalPosition2D(mouth_top);
        mouthDownDefaultPos = AnimationsHelper.LocalPosition2D(mouth_bottom);
        mouthLeftDefaultPos = AnimationsHelper.LocalPosition2D(mouth_left);
        mouthRightDefaultPos = AnimationsHelper.LocalPosition2D(mouth_right);
        eyelidLowerOpenPos = AnimationsHelper.LocalPosition2D(eyelidLower);
        eyelidLowerClosedPos = eyelidLowerOpenPos + new Vector2(0f, EYELIDLOWER_FULLYCLOSED_AMOUNT);
        eyelidUpperOpenPos = AnimationsHelper.LocalPosition2D(eyelidUpper);
        eyelidUpperClosedPos = eyelidUpperOpenPos + new Vector2(0f, EYELIDUPPER_FULLYCLOSED_AMOUNT);
        mouthTopDefaultScale = mouth_top.localScale;
        mouthBottomDefaultScale = mouth_bottom.localScale;
        mouthLeftDefaultScale = mouth_left.localScale;
        mouthRightDefaultScale = mouth_right.localScale;
    }

    // ---- cancel rule ----

    /// <summary>Whether an animation that gives way on <paramref name="animationCancelCondition"/> must end now.</summary>
    public bool CancelAnimation(AnimationCancelCondition animationCancelCondition) =>
        AnimationsHelper.CancelAnimation(animationCancelCondition, moving, throwing, walkingIntoWall);

    /// <summary>The cached test for a condition; none for NONE.</summary>
    private Func<bool>? CancelTest(AnimationCancelCondition c) => c switch
    {
        AnimationCancelCondition.PLAYER_INPUT_SUCCESS => cancelOnInputSuccess,
        AnimationCancelCondition.PLAYER_INPUT_ALL => cancelOnInputAll,
        _ => null,
    };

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
