using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Enemies;

/// <summary>
/// The enemy's procedural animation: its step (a wind-up, then a glide that
/// places the enemy object every fixed step), the step that ends in eating the
/// character, the bite when the character walks into it, the trip through a
/// portal and the puffing-up on a wall that cannot rise. Every phase is a whole
/// number of fixed steps, because the turn logic waits on the messages it sends.
/// The rig it bends is built by <see cref="EnemyRig"/>.
/// </summary>
public partial class EnemyAnimation : Component
{
    // ---- tuning (designers may change these per enemy) ----

    public float moveAnimationDuration = 0.5f;
    public float moveAndEatSqushyAnimationDuration = 0.5f;
    public float eatSqushyAnimationDuration = 0.5f;
    public Vector2 eatSqushyRootBoneTargetScale = new(1.75f, 1.75f);
    public float chewingAnimationDuration = 0.5f;
    public float chewingIntensity = 0.05f;
    public float moveIntoTeleporterAnimationDuration = 0.5f;
    public float moveOutOfTeleporterAnimationDuration = 0.5f;
    public float blockWallDuration = 0.95f;

    // ---- easing curves (loaded from content/data/enemy_*.json when the component is created) ----

    /// <summary>The glide of a step; only ever read below 0.5, so it arrives by then.</summary>
    public EasingCurve moveAnimationCurve_part2 = builtInGlide;
    /// <summary>The glide of the eating step, the shrink into a portal and the wall animation.</summary>
    public EasingCurve moveAndEatSqushynimationCurve_movingRoot = builtInMovingRoot;
    /// <summary>Closing the mouth.</summary>
    public EasingCurve moveAndEatSqushynimationCurve_chewing = builtInClose;
    /// <summary>Opening the mouth for a bite.</summary>
    public EasingCurve eatSqushyAnimationCurve = builtInOpen;
    public EasingCurve chewingAnimationCurve = builtInChew;
    public EasingCurve blockWallAnimationCurve = builtInMovingRoot;

    // ---- bones ----

    /// <summary>Whose world position a glide starts from: the enemy object itself.</summary>
    public Transform? root;
    /// <summary>Scaled for squash and stretch; the body is skinned to it.</summary>
    public Transform? rootBone;
    public Transform? eyeBone;
    /// <summary>The pupil.</summary>
    public Transform? eyeCenterBone;
    public Transform? mouth;
    public Transform? mouth_middle;
    public Transform? mouth_left;
    public Transform? mouth_right;
    /// <summary>The open-mouth sprite.</summary>
    public Transform? mouthOpenTransform;
    /// <summary>Reveals the open mouth: scale (0, 0) hides it, (1, 1) shows it fully.</summary>
    public Transform? mouthOpenSpriteMaskTransform;
    /// <summary>Every bone, for saving and restoring the rest pose.</summary>
    public Transform[] allTransforms = Array.Empty<Transform>();

    // ---- working state ----

    /// <summary>The rest pose of each bone of <see cref="allTransforms"/>, same order.</summary>
    public TransformInfo[] transformInfos = Array.Empty<TransformInfo>();
    public Vector2 mouthOpenTransformDefaultPos;
    public Vector2 eyeDefaultPos;
    public Vector2 eyeCenterDefaultPos;
    /// <summary>Direction of the last completed ordinary step; (0, 0) at first.</summary>
    public Vector2 previousMoveDirection;
    public Routine? moveCR;
    public Routine? moveThroughPortalCR;
    public Routine? blockWallCR;
    public WaitForFixedUpdate waitForFixedUpdate = WaitForFixedUpdate.instance;

    /// <summary>How many bites this enemy has started.</summary>
    public int bites;

    private Vector3 _moveTargetPosition;
    private EnemyController? controller;
    private Message? lerpMessage;
    private Message? completeMessage;
    private static readonly WaitForSeconds blockWallRest = new(0.25f);

    /// <summary>Where the enemy object must stand in this fixed step of a glide.</summary>
    public Vector3 moveTargetPosition => _moveTargetPosition;

    protected override void Awake()
    {
        controller = FindController();
        root ??= controller != null ? controller.transform : transform;
        if (allTransforms.Length == 0) allTransforms = CollectBones();

        MessageHub.StartListening(MessageType.LevelReinitialized, OnLevelReinitialized);
        MessageHub.StartListening(MessageType.SquishyMovingIntoEnemyStart, OnSquishyMovingIntoEnemyStart);
        MessageHub.StartListening(MessageType.TurnUndone, OnTurnUndone);
        ListenForMood();

        waitForFixedUpdate = WaitForFixedUpdate.instance;
        LoadCurves(world.resources);
        blockWallAnimationCurve = moveAndEatSqushynimationCurve_movingRoot;
        lerpMessage = new Message(MessageType.LerpEnemyPosition, this);
        completeMessage = new Message(MessageType.EnemyMoveAnimationComplete, this);
        mouthOpenTransformDefaultPos = Local(mouthOpenTransform);
        eyeDefaultPos = Local(eyeBone);
        eyeCenterDefaultPos = Local(eyeCenterBone);
    }

    protected override void Start()
    {
        SaveDefaultTransformValues();
        StartIdle();
    }

    private EnemyController? FindController()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.gameObject.GetComponent<EnemyController>();
            if (c != null) return c;
        }
        return null;
    }

    private Transform[] CollectBones()
    {
        var bones = new List<Transform>();
        foreach (var t in new[] { rootBone, eyeBone, eyeCenterBone, mouth, mouth_middle, mouth_left, mouth_right, mouthOpenTransform, mouthOpenSpriteMaskTransform })
        {
            if (t != null) bones.Add(t);
        }
        return bones.ToArray();
    }

    // ---- starting the routines ----

    public void ExecuteMove(Vector2 dir) => moveCR = Forget(RunStep(dir));

    public void ExecuteMoveAndEatSquishy(Vector2 dir) => Run(MoveAndEatSquishy(dir));

    public void ExecuteMoveIntoPortal(Vector2 dir, Cell originalPos, Cell newPos) =>
        moveThroughPortalCR = Forget(Run(MoveThroughPortal(dir, originalPos, newPos)));

    /// <summary>The bite, when the character comes back to life on this enemy's cell.</summary>
    public void EatSquishy() => Run(EatSquishyRoutine());

    /// <summary>Called by a switch for each wall it cannot raise because this enemy stands on it.</summary>
    public void BlockWall(WallObject wallObject)
    {
        Log.Info("Block wall:" + (controller != null ? controller.name : name));
        if (blockWallCR == null) blockWallCR = Forget(Run(BlockWallRoutine(wallObject)));
    }

    /// <summary>
    /// A routine too short to reach its first wait has ended inside the start
    /// and emptied its handle already; keeping the finished handle would read as
    /// still running and, for the wall animation, hold every later step back.
    /// </summary>
    private static Routine? Forget(Routine r) => r.isDone ? null : r;

    // ---- rest pose ----

    public void SaveDefaultTransformValues()
    {
        transformInfos = new TransformInfo[allTransforms.Length];
        for (int i = 0; i < allTransforms.Length; i++)
        {
            if (allTransforms[i] != null) AnimationsHelper.SaveTransformInfo(ref transformInfos[i], allTransforms[i]);
        }
    }

    public void ResetToDefaultTransformValues()
    {
        int n = Math.Min(transformInfos.Length, allTransforms.Length);
        for (int i = 0; i < n; i++)
        {
            if (allTransforms[i] != null) AnimationsHelper.ApplyTransformInfo(allTransforms[i], transformInfos[i]);
        }
    }

    // ---- messages ----

    public void OnLevelReinitialized(Message m)
    {
        SettleIdle();
        ResetToDefaultTransformValues();
        // A new try blinks by the game's random source as it now stands.
        StartIdle();
        // The eyes are back in the middle, so the next step glances again, whichever way it goes.
        previousMoveDirection = Vector2.Zero;
        mood = Mood.Neutral;
    }

    /// <summary>A step, bite or trip under way stops where it is; the enemy rests, calm, on the cell it is back on.</summary>
    public void OnTurnUndone(Message m)
    {
        StopAllCoroutines();
        moveCR = moveThroughPortalCR = blockWallCR = null;
        OnLevelReinitialized(m);
    }

    public void OnSquishyMovingIntoEnemyStart(Message m)
    {
        if (m.data == this) Run(EatSquishyRoutine());
    }

    // ---- helpers shared by the routines ----

    private void Broadcast(Message m) => GameManager.instance?.messageHub?.BroadcastImmediate(m);

    /// <summary>Whole fixed steps for a duration, halves to even, read as the decimal the designer typed.</summary>
    private int Iterations(float seconds)
    {
        double q = (double)(decimal)seconds * GameClock.TicksPerSecond / world.clock.fixedStepTicks;
        return Math.Max(0, (int)Math.Round(Math.Round(q, 6), MidpointRounding.ToEven));
    }

    private static float T(int i, int n) => AnimationsHelper.NormalisedTime(i, n);

    private static Vector2 Blend(Vector2 a, Vector2 b, float p) => AnimationsHelper.Blend(a, b, p);

    private static Vector2 Local(Transform? t) => t == null ? Vector2.Zero : new Vector2(t.localPosition.X, t.localPosition.Y);

    private static void SetLocal(Transform? t, Vector2 p)
    {
        if (t != null) t.localPosition = new Vector3(p.X, p.Y, 0f);
    }

    private static void SetScale(Transform? t, Vector2 s)
    {
        // z stays 1: a flat scale would make the bone's matrix singular, and the body's skin with it.
        if (t != null) t.localScale = new Vector3(s.X, s.Y, 1f);
    }

    private static Vector2 Scale(Transform? t) => t == null ? Vector2.One : new Vector2(t.localScale.X, t.localScale.Y);
}
