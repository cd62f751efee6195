using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

/// <summary>
/// The character's animation. The step keeps its real protocol and timing in
/// fixed steps, because the turn logic waits on it: <see cref="moving"/> goes
/// true the moment a step starts, the second half places the character with
/// LerpPlayerPosition, and one fixed step after the last of those the step ends
/// with <see cref="moving"/> false. The look is a plain body that stretches,
/// fades and shrinks; the bones come later.
/// </summary>
public class MirvoAnimation : Component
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

    private enum StepVariant
    {
        Move,
        MoveIntoTarget,
        MoveIntoTeleporter,
        MoveIntoEnemy,
    }

    private static readonly object boxedTrue = true;
    private static readonly object boxedFalse = false;

    /// <summary>Unit vectors indexed by <see cref="MoveDirections"/>.</summary>
    public static readonly Vector2[] moveDirections =
    {
        new(0f, 1f), new(0f, -1f), new(-1f, 0f), new(1f, 0f),
    };

    // ---- references (the decoration of the player sets them; found when left empty) ----

    /// <summary>The character's top object, whose local position is its place in the level.</summary>
    public Transform? root;
    /// <summary>The drawn body, stretched and scaled as a whole.</summary>
    public Transform? root_bones;
    public Renderer? spriteRenderer;
    public PlayerController? playerController;

    // ---- tuning ----

    public float moveDuration = 0.2f;
    public Func<float, float> moveCurvePart1 = SmoothStep;
    public Func<float, float> moveCurvePart2 = SmoothStep;
    public float firstMovementPart_normalizedDuration = 0.5f;
    public bool randomizefirstMovementPart_normalizedDuration;
    /// <summary>How far the body's front reaches toward the next cell before the body follows.</summary>
    public float stretchAmount = 0.3f;
    public float respawnDuration = 0.5f;
    public float exitTeleporterDuration = 0.5f;
    public float victoryInitalDelay = 0.5f;
    public float victoryStuckInPipeDuration = 0.5f;

    // ---- working values, flags and handles ----

    public int moveHorizontallyAnimSteps;
    public float moveCurveGraphValue;
    public bool throwing;
    public bool walkingIntoWall;
    public bool eatenByEnemy;
    public bool exitingTeleporter;
    public Routine? moveRoutine;
    public Routine? dieInLavaCR;
    public Routine? dieForGoodCR;
    public Routine? respawnCR;
    public Routine? victoryCR;
    public Routine? exitTeleporterCR;
    public Routine? blockWallCR;
    /// <summary>How long the squash takes each way when a wall would rise under the character.</summary>
    public float blockWallKeyFrameDuration = 0.25f;

    private bool _moving;
    private Vector3 bodyRestPosition;
    private Color bodyColor = Color.white;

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

    protected override void Awake()
    {
        playerController = FindPlayerController();
        root ??= playerController != null ? playerController.transform : transform.root;
        spriteRenderer ??= GetComponentInChildren<Renderer>(true) ?? root.gameObject.GetComponentInChildren<Renderer>(true);
        root_bones ??= spriteRenderer?.transform;
        if (root_bones != null) bodyRestPosition = root_bones.localPosition;
        if (spriteRenderer != null) bodyColor = spriteRenderer.color;

        MessageHub.StartListening(MessageType.PlayerDiedByWalkingIntoLava, OnLavaDeath);
        MessageHub.StartListening(MessageType.PlayerRespawned, OnRespawn);
        MessageHub.StartListening(MessageType.LevelFailed, OnLevelFailed);
        MessageHub.StartListening(MessageType.ResetLevel, OnLevelFailed);
        MessageHub.StartListening(MessageType.LevelReinitialized, OnLevelReinitialized);
        MessageHub.StartListening(MessageType.LevelWon, OnLevelWon);
        MessageHub.StartListening(MessageType.PlayerTeleported, OnPlayerTeleported);
        MessageHub.StartListening(MessageType.EnemyMovingAndEatingSquishy, OnEnemyEatingSquishy);
    }

    protected override void Start() => respawnCR = StartCoroutine(Respawn());

    /// <summary>Whether an animation that gives way on <paramref name="animationCancelCondition"/> must end now.</summary>
    public bool CancelAnimation(AnimationCancelCondition animationCancelCondition) =>
        AnimationsHelper.CancelAnimation(animationCancelCondition, moving, throwing, walkingIntoWall);

    private PlayerController? FindPlayerController()
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var pc = t.gameObject.GetComponent<PlayerController>();
            if (pc != null) return pc;
        }
        return null;
    }

    // ---- the step ----

    public void ExecuteMove(Direction dir) => StartStep(dir, StepVariant.Move);

    public void ExecuteMoveIntoTarget(Direction dir) => StartStep(dir, StepVariant.MoveIntoTarget);

    public void ExecuteMoveIntoTeleporter(Direction dir) => StartStep(dir, StepVariant.MoveIntoTeleporter);

    public void ExecuteMoveIntoEnemy(Direction dir) => StartStep(dir, StepVariant.MoveIntoEnemy);

    private void StartStep(Direction dir, StepVariant variant)
    {
        if ((uint)dir > (uint)MoveDirections.RIGHT) throw new ArgumentOutOfRangeException(nameof(dir), dir, "A step goes up, down, left or right.");
        // A step cut off by a newer one never reports its end; the newer one reports for both.
        if (moveRoutine != null) StopCoroutine(moveRoutine);
        moveRoutine = StartCoroutine(Step((MoveDirections)dir, variant));
        // Too short to take a fixed step, it has already ended inside the call.
        if (moveRoutine.isDone) moveRoutine = null;
    }

    private IEnumerator Step(MoveDirections dir, StepVariant variant)
    {
        moving = true;
        walkingIntoWall = false;
        ResetBody();

        var d = moveDirections[(int)dir];
        var r = root!.localPosition;
        var root0 = new Vector2(r.X, r.Y);
        var rootT = root0 + d;

        float delta = world.clock.fixedDeltaTime;
        int n = Math.Abs(RoundHalfEven(moveDuration / delta));
        moveHorizontallyAnimSteps = n;
        if (randomizefirstMovementPart_normalizedDuration) firstMovementPart_normalizedDuration = world.random.Range(0.3f, 0.7f);
        float s = firstMovementPart_normalizedDuration;
        int n1 = RoundHalfEven(n * s);
        int n2 = RoundHalfEven(n * (1f - s));

        // First half: only the body reaches out; the character stays on its cell.
        for (int i = 0; i < n1; i++)
        {
            float v = moveCurvePart1(NormalisedTime(i, n1));
            moveCurveGraphValue = v;
            PoseBody(d, Clamp01(v), variant == StepVariant.MoveIntoTarget && d.X == 0f ? 1f + 0.25f * Clamp01(v) : 1f);
            yield return WaitForFixedUpdate.instance;
        }

        // Second half: the character follows its front.
        for (int i = 0; i < n2; i++)
        {
            float v = moveCurvePart2(NormalisedTime(i, n2));
            moveCurveGraphValue = v;
            GameManager.instance?.messageHub?.BroadcastImmediate(new Message(MessageType.LerpPlayerPosition, Vector2.Lerp(root0, rootT, Clamp01(v))));
            float back = 1f - Clamp01(v);
            if (variant == StepVariant.MoveIntoTeleporter) PoseBody(d, back, back);
            else PoseBody(d, back, variant == StepVariant.MoveIntoTarget && d.X == 0f ? 1f + 0.25f * back : 1f);
            yield return WaitForFixedUpdate.instance;
        }

        // The teleporter leaves the character shrunk to nothing; leaving the portal grows it back.
        if (variant != StepVariant.MoveIntoTeleporter) PoseBody(d, 0f, 1f);
        moveRoutine = null;
        moving = false;
        if (variant == StepVariant.MoveIntoEnemy) ShowOnlyInsideMasks();
    }

    /// <summary>The body stretched toward <paramref name="d"/> by <paramref name="reach"/> (0 rest, 1 full), scaled by <paramref name="size"/>.</summary>
    private void PoseBody(Vector2 d, float reach, float size)
    {
        if (root_bones == null) return;
        float stretch = stretchAmount * reach;
        root_bones.localPosition = bodyRestPosition + new Vector3(d.X * stretch * 0.5f, d.Y * stretch * 0.5f, 0f);
        float along = (1f + stretch) * size, across = (1f - 0.5f * stretch) * size;
        root_bones.localScale = d.X != 0f ? new Vector3(along, across, 1f) : new Vector3(across, along, 1f);
    }

    private void ResetBody()
    {
        if (root_bones != null)
        {
            root_bones.localPosition = bodyRestPosition;
            root_bones.localScale = Vector3.One;
        }
        if (spriteRenderer != null) spriteRenderer.color = bodyColor;
    }

    // ---- a wall that cannot rise ----

    /// <summary>A wall would rise on the character's cell: it shows for a moment while the character squashes under it.</summary>
    public void BlockWall(WallObject blockedWall) => StartCoroutine(BlockWallRoutine(blockedWall));

    private IEnumerator BlockWallRoutine(WallObject blockedWall)
    {
        yield return null;
        if (blockedWall.The_renderer != null) blockedWall.The_renderer.enabled = true;
        blockWallCR = StartCoroutine(Squash());
        yield return blockWallCR;
        // Hidden again only if nothing raised it meanwhile.
        if (blockedWall.The_renderer != null && !blockedWall.isRaised) blockedWall.The_renderer.enabled = false;
    }

    // Flattened into the pose and back, each way one key frame long.
    private IEnumerator Squash()
    {
        if (root_bones == null) yield break;
        int n = Steps(blockWallKeyFrameDuration);
        for (int leg = 0; leg < 2; leg++)
        {
            for (int i = 0; i < n; i++)
            {
                float t = SmoothStep(NormalisedTime(i, n));
                float p = leg == 0 ? t : 1f - t;
                root_bones.localScale = new Vector3(1f + 0.35f * p, 1f - 0.45f * p, 1f);
                yield return WaitForFixedUpdate.instance;
            }
        }
        root_bones.localScale = Vector3.One;
    }

    // ---- showing and hiding ----

    public void SetActiveAllSprites(bool active)
    {
        if (spriteRenderer != null) spriteRenderer.enabled = active;
    }

    /// <summary>Swallowed: the body shows only through the enemy's mouth.</summary>
    private void ShowOnlyInsideMasks()
    {
        if (spriteRenderer != null) spriteRenderer.maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
    }

    // ---- events ----

    public void OnLavaDeath(Message m) => dieInLavaCR = StartCoroutine(DieInLava());

    public void OnLevelFailed(Message m) => dieForGoodCR = StartCoroutine(DieForGood());

    public void OnLevelWon(Message m) => victoryCR = StartCoroutine(Victory());

    public void OnEnemyEatingSquishy(Message m)
    {
        eatenByEnemy = true;
        ShowOnlyInsideMasks();
    }

    public void OnRespawn(Message m)
    {
        StopEverything();
        respawnCR = StartCoroutine(Respawn());
    }

    public void OnLevelReinitialized(Message m)
    {
        StopEverything();
        respawnCR = StartCoroutine(Respawn());
    }

    public void OnPlayerTeleported(Message m)
    {
        if (exitTeleporterCR != null) StopCoroutine(exitTeleporterCR);
        exitTeleporterCR = StartCoroutine(ExitTeleporter());
    }

    /// <summary>
    /// A respawn or a new start stops whatever plays. A step cut off here will
    /// never end, so its flag is put down quietly: announcing the end of a step
    /// that did not finish would send the character through a portal it never
    /// reached, and a flag left up would cancel every animation that gives way
    /// to a step.
    /// </summary>
    private void StopEverything()
    {
        StopAllCoroutines();
        moveRoutine = null;
        _moving = false;
    }

    private IEnumerator DieInLava()
    {
        yield return Fade(0.35f, HalfRespawnSteps());
        yield return Fade(0.15f, HalfRespawnSteps());
        dieInLavaCR = null;
        MessageHub.PushQueue(new Message(MessageType.PlayerDiedInLavaAnimationFinished, null));
    }

    private IEnumerator DieForGood()
    {
        if (eatenByEnemy)
        {
            dieForGoodCR = null;
            yield break;
        }
        yield return Fade(0.35f, HalfRespawnSteps());
        yield return Fade(0.15f, HalfRespawnSteps());
        dieForGoodCR = null;
    }

    private int HalfRespawnSteps()
    {
        float r = playerController != null ? playerController.respawnTime : 0.2f;
        return Math.Abs((int)(r * 0.5f / world.clock.fixedDeltaTime));
    }

    private IEnumerator Fade(float alpha, int steps)
    {
        if (spriteRenderer == null) yield break;
        var from = spriteRenderer.color.a;
        for (int i = 0; i < steps; i++)
        {
            float t = NormalisedTime(i, steps);
            spriteRenderer.color = bodyColor.WithAlpha(from + (bodyColor.a * alpha - from) * t);
            yield return WaitForFixedUpdate.instance;
        }
    }

    private IEnumerator Victory()
    {
        yield return new WaitForSeconds(victoryInitalDelay);
        // Into the pipe: the body shrinks away.
        yield return Grow(1f, 0f, Steps(0.5f), cancellable: false);
        yield return new WaitForSeconds(victoryStuckInPipeDuration);
        MessageHub.PushQueue(new Message(MessageType.PlayerVictoryAnimationFinished, null));
        victoryCR = null;
    }

    private IEnumerator Respawn()
    {
        SetActiveAllSprites(true);
        if (spriteRenderer != null) spriteRenderer.maskInteraction = SpriteMaskInteraction.None;
        eatenByEnemy = false;
        walkingIntoWall = false;
        ResetBody();
        yield return Grow(0.3f, 1f, Steps(respawnDuration), cancellable: true);
        respawnCR = null;
    }

    private IEnumerator ExitTeleporter()
    {
        exitingTeleporter = true;
        yield return Grow(0f, 1f, Steps(exitTeleporterDuration), cancellable: true);
        exitTeleporterCR = null;
        exitingTeleporter = false;
    }

    /// <summary>Scales the body from one size to another; a cancellable grow gives way to a step, a throw or a bump.</summary>
    private IEnumerator Grow(float from, float to, int steps, bool cancellable)
    {
        if (root_bones == null) yield break;
        for (int i = 0; i < steps; i++)
        {
            if (cancellable && (moving || throwing || walkingIntoWall)) yield break;
            float f = from + (to - from) * SmoothStep(NormalisedTime(i, steps));
            root_bones.localScale = new Vector3(f, f, 1f);
            yield return WaitForFixedUpdate.instance;
        }
    }

    private int Steps(float seconds) => Math.Abs((int)(seconds / world.clock.fixedDeltaTime));

    // ---- numbers ----

    /// <summary>Nearest whole number, halves to the even neighbour (4.5 gives 4).</summary>
    public static int RoundHalfEven(float x) => (int)MathF.Round(x, MidpointRounding.ToEven);

    /// <summary>Step i of a run of n as 0 … 1; a run of one step writes its target.</summary>
    public static float NormalisedTime(int i, int n) => n > 1 ? i / (float)(n - 1) : 1f;

    /// <summary>The ease the steps use until designers' curves arrive: slow out, slow in.</summary>
    public static float SmoothStep(float t)
    {
        t = Clamp01(t);
        return t * t * (3f - 2f * t);
    }

    private static float Clamp01(float v) => v < 0f ? 0f : v > 1f ? 1f : v;
}
