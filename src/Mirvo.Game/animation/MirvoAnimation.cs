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
        MessageHub.StartListening(MessageType.TurnUndone, OnTurnUndone);

        defaultTransformInfos = AnimationsHelper.GetCurrentTransformInfoSquishy(allTransforms);
    }

    protected override void Start() => respawnCR = StartCoroutine(Respawn());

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

}
