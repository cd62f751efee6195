using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Animation;

// The character's reactions to the game's events: aiming and throwing the spawn
// point, sinking into lava, being swallowed, sliding into the goal, dying for
// good, coming back and spinning out of a portal.
public partial class MirvoAnimation
{
    // ---- tuning ----

    /// <summary>How far the mouth corners move apart while aiming, in local units.</summary>
    public float openMouthAmount = 0.05f;
    public float openMouthDuration = 0.1f;
    /// <summary>Amplitude of the mouth's trembling while aiming.</summary>
    public Vector2 prepareThrowScaleShakeAmount = Vector2.Zero;
    /// <summary>Seconds of the swell and the shrink of a throw, together.</summary>
    public float throwDuration = 0.2f;
    public float eyeEnlargeAmount = 2f;
    public float eyeCenterEnlargeAmount = 2f;
    public float mouthEnlargeAmount = 2f;
    /// <summary>Hold at the height of a throw.</summary>
    public float halfWayFreezeDuration = 0.2f;
    /// <summary>Whether the mouth trembles during that hold.</summary>
    public bool wretch = true;
    public Vector2 wretchScaleShakeAmount = Vector2.Zero;
    /// <summary>Degrees per fixed step.</summary>
    public float exitTeleporterSpinningSpeedMin = 50f;
    public float exitTeleporterSpinningSpeedMax = 100f;
    public float exitTeleporterDuration = 0.5f;
    /// <summary>Slows the spin and the pupil's circling; read from its end back to its start.</summary>
    public EasingCurve exitTeleporterAnimCurve = null!;
    public float afterTeleporterExitResetDuration = 0.25f;
    public EasingCurve afterTeleporterExitResetAnimCurve = null!;
    public float victoryInitalDelay = 0.5f;
    public float victoryStuckInPipeDuration = 0.5f;
    /// <summary>The duration the respawn blend gets unless its key frame brings its own.</summary>
    public float respawnDuration = 0.5f;

    public BoneTransformInfo dieInLava_KeyFrame1 = null!;
    public BoneTransformInfo dieInLava_KeyFrame2 = null!;
    public BoneTransformInfo gettingEaten_KeyFrame1 = null!;
    public BoneTransformInfo victory_KeyFrame1 = null!;
    public BoneTransformInfo victory_KeyFrame2 = null!;
    public BoneTransformInfo respawn_KeyFrame1 = null!;
    /// <summary>The first entry is the pose the character grows into when it comes back.</summary>
    public List<BoneTransformInfo> respawn_KeyFrame2 = null!;

    // ---- working values ----

    /// <summary>The aim, normalised; the throw turns it round into the recoil.</summary>
    public Vector2 throwDir;
    public int openCloseMouthAnimSteps;
    public int throwAnimSteps;

    // Without designer data the blends follow their callers' durations (the sinking
    // must fit in the player's respawn time), except the victory's, whose caller
    // leaves the pace to its key frames.
    partial void LoadEventAssets(IReadOnlyList<TransformInfo>? restPose)
    {
        dieInLava_KeyFrame1 ??= LoadPose("dieInLava_KeyFrame1", restPose, builtInDuration: 0f);
        dieInLava_KeyFrame2 ??= LoadPose("dieInLava_KeyFrame2", restPose, builtInDuration: 0f);
        gettingEaten_KeyFrame1 ??= LoadPose("gettingEaten_KeyFrame1", restPose, builtInDuration: 0f);
        victory_KeyFrame1 ??= LoadPose("victory_KeyFrame1", restPose);
        victory_KeyFrame2 ??= LoadPose("victory_KeyFrame2", restPose);
        respawn_KeyFrame1 ??= LoadPose("respawn_KeyFrame1", restPose, builtInDuration: 0f);
        respawn_KeyFrame2 ??= LoadPoseList("respawn_KeyFrame2", 1, restPose, builtInDuration: 0f);
        exitTeleporterAnimCurve ??= LoadCurve("exitTeleporterAnimCurve");
        afterTeleporterExitResetAnimCurve ??= LoadCurve("afterTeleporterExitResetAnimCurve");
        if (!NoContent(AimMouth.AssetName)) UseAimMouth(AimMouth.Load(world.resources));
    }

    // ---- showing and hiding ----

    /// <summary>
    /// Shows or hides the whole character. Our eye, pupil and mouth are sprites of
    /// their own, so they go with the body and the eyelids: a hidden character
    /// must not leave its face floating over the level.
    /// </summary>
    public void SetActiveAllSprites(bool active)
    {
        if (spriteRenderer != null) spriteRenderer.enabled = active;
        if (spriteRendererEyelidLower != null) spriteRendererEyelidLower.enabled = active;
        if (spriteRendererEyelidUpper != null) spriteRendererEyelidUpper.enabled = active;
        var face = FaceRenderers();
        for (int i = 0; i < face.Count; i++) face[i].enabled = active;
    }

    /// <summary>
    /// Swallowed: from now on the body shows only through the enemy's open mouth,
    /// and so do the eye, pupil and mouth, which no enemy's mask reaches, so they
    /// are gone with it. The eyelids' own mask is off.
    /// </summary>
    private void ShowOnlyInsideMasks()
    {
        if (eyelidSpriteMask != null) eyelidSpriteMask.enabled = false;
        SetMaskInteraction(SpriteMaskInteraction.VisibleInsideMask);
    }

    private void SetMaskInteraction(SpriteMaskInteraction interaction)
    {
        if (spriteRenderer != null) spriteRenderer.maskInteraction = interaction;
        var face = FaceRenderers();
        for (int i = 0; i < face.Count; i++) face[i].maskInteraction = interaction;
    }

    /// <summary>The body drawn normally again, and the face as it was built.</summary>
    private void RestoreMaskInteraction()
    {
        if (spriteRenderer != null) spriteRenderer.maskInteraction = SpriteMaskInteraction.None;
        var face = FaceRenderers();
        for (int i = 0; i < face.Count; i++) face[i].maskInteraction = faceMaskInteractions[i];
    }

    private List<Renderer>? faceRenderers;
    private readonly List<SpriteMaskInteraction> faceMaskInteractions = new();

    /// <summary>
    /// Every sprite of the character's rig but the body and the eyelids: the eye,
    /// the pupil, the mouth. Found the first time they are needed, which is the
    /// respawn at the start of the level, so their mask interactions are the built ones.
    /// </summary>
    private List<Renderer> FaceRenderers()
    {
        if (faceRenderers != null) return faceRenderers;
        faceRenderers = new List<Renderer>();
        if (root_bones == null) return faceRenderers;
        var all = root_bones.gameObject.GetComponentsInChildren<Renderer>(true);
        for (int i = 0; i < all.Count; i++)
        {
            var r = all[i];
            if (r == spriteRenderer || r == spriteRendererEyelidLower || r == spriteRendererEyelidUpper) continue;
            if (eyelidLower != null && r.gameObject == eyelidLower.gameObject) continue;
            if (eyelidUpper != null && r.gameObject == eyelidUpper.gameObject) continue;
            faceRenderers.Add(r);
            faceMaskInteractions.Add(r.maskInteraction);
        }
        return faceRenderers;
    }

    // ---- deaths ----

    public void OnLavaDeath(Message m) => dieInLavaCR = Recorded(StartCoroutine(DieInLava()));

    public void OnLevelFailed(Message m) => dieForGoodCR = Recorded(StartCoroutine(DieForGood()));

    public void OnEnemyEatingSquishy(Message m) => StartCoroutine(GetEaten());

    /// <summary>Sinks in two poses over the player's respawn time, then tells the lives panel.</summary>
    internal IEnumerator DieInLava()
    {
        if (MovingEyeBallAroundCR != null) StopCoroutine(MovingEyeBallAroundCR);
        yield return Sink();
        dieInLavaCR = null;
        MessageHub.PushQueue(new Message(MessageType.PlayerDiedInLavaAnimationFinished, null));
    }

    /// <summary>The level is lost or restarted: the same sinking, unless an enemy has already swallowed the character.</summary>
    internal IEnumerator DieForGood()
    {
        if (MovingEyeBallAroundCR != null) StopCoroutine(MovingEyeBallAroundCR);
        if (eatenByEnemy)
        {
            dieForGoodCR = null;
            yield break;
        }
        yield return Sink();
        dieForGoodCR = null;
    }

    private IEnumerator Sink()
    {
        yield return StartCoroutine(LerpEverything(RespawnTime() * 0.5f, false, AnimationCancelCondition.NONE, new[] { dieInLava_KeyFrame1 }));
        // Read again: the designers may tune it between the two poses.
        yield return StartCoroutine(LerpEverything(RespawnTime() * 0.5f, false, AnimationCancelCondition.NONE, new[] { dieInLava_KeyFrame2 }));
    }

    private float RespawnTime() => playerController != null ? playerController.respawnTime : 0f;

    internal IEnumerator GetEaten()
    {
        eatenByEnemy = true;
        SetSpriteOn(eyelidLower, false);
        SetSpriteOn(eyelidUpper, false);
        if (postMoveFaceLerpCR != null) StopCoroutine(postMoveFaceLerpCR);
        yield return StartCoroutine(LerpEverything(0.45f, false, AnimationCancelCondition.NONE, new[] { gettingEaten_KeyFrame1 }));
        ShowOnlyInsideMasks();
    }

    // ---- victory ----

    public void OnLevelWon(Message m) => victoryCR = Recorded(StartCoroutine(Victory()));

    /// <summary>A moment on the goal, then down into its pipe in two poses, then the level-won panel may show.</summary>
    internal IEnumerator Victory()
    {
        yield return new WaitForSeconds(victoryInitalDelay);
        if (MovingEyeBallAroundCR != null) StopCoroutine(MovingEyeBallAroundCR);
        // -99: each key frame brings its own duration.
        yield return StartCoroutine(LerpEverything(-99f, false, AnimationCancelCondition.NONE, new[] { victory_KeyFrame1 }));
        yield return new WaitForSeconds(victoryStuckInPipeDuration);
        yield return StartCoroutine(LerpEverything(-99f, false, AnimationCancelCondition.NONE, new[] { victory_KeyFrame2 }));
        MessageHub.PushQueue(new Message(MessageType.PlayerVictoryAnimationFinished, null));
        victoryCR = null;
    }

    // ---- coming back ----

    public void OnRespawn(Message m)
    {
        StopEverything();
        jiggleIntensity = defaultJiggleIntensity;
        respawnCR = Recorded(StartCoroutine(Respawn()));
    }

    public void OnLevelReinitialized(Message m)
    {
        StopEverything();
        respawnCR = Recorded(StartCoroutine(Respawn()));
    }

    /// <summary>
    /// A respawn or a new start stops whatever plays. The flags of the routines cut
    /// off here are put down, since nothing else would: a step's quietly, because
    /// announcing the end of a step that did not finish would send the character
    /// through a portal it never reached; a throw's and a portal exit's because a
    /// flag left up would cancel every animation that gives way to them, and keep
    /// the eyes from blinking, for the rest of the level. The aim's handle goes too:
    /// left set, no later aim would open the mouth again.
    /// </summary>
    private void StopEverything()
    {
        StopAllCoroutines();
        moveRoutine = null;
        _moving = false;
        throwing = false;
        exitingTeleporter = false;
        openMouthPrepareThrowCR = null;
        exitTeleporterCR = null;
    }

    internal IEnumerator Respawn() => Respawn(respawnDuration);

    /// <summary>Back to the whole character, growing into its rest pose over <paramref name="duration"/> seconds.</summary>
    private IEnumerator Respawn(float duration)
    {
        SetActiveAllSprites(true);
        if (eyelidSpriteMask != null) eyelidSpriteMask.enabled = true;
        RestoreMaskInteraction();
        SetSpriteOn(eyelidLower, true);
        SetSpriteOn(eyelidUpper, true);
        eatenByEnemy = false;

        if (JigglingCR != null) StopCoroutine(JigglingCR);
        JigglingCR = null;
        ResetJiggleBoneRotations();
        if (jiggle) JigglingCR = StartCoroutine(Jiggle());

        shakingAfterMove = false;
        walkingIntoWall = false;
        SetAllTransforms(respawn_KeyFrame1);

        if (respawn_KeyFrame2 == null || respawn_KeyFrame2.Count == 0)
        {
            Log.Error($"{this}: respawn_KeyFrame2 holds no pose to grow into.");
            yield break;
        }
        // A draw that can only give 0, kept so that every later draw comes out as designed.
        var into = respawn_KeyFrame2[world.random.Range(0, 1)];
        yield return StartCoroutine(LerpEverything(duration, false, AnimationCancelCondition.PLAYER_INPUT_ALL, new[] { into }));
        StartIdleAnimations();
        respawnCR = null;
    }

    // ---- leaving a portal ----

    public void OnPlayerTeleported(Message m) => StartCoroutine(ExitTeleporter());

    /// <summary>
    /// The character grows back out of the portal spinning, its pupil circling,
    /// then turns upright. Every part gives way to a step, a throw or a bump.
    /// </summary>
    internal IEnumerator ExitTeleporter()
    {
        if (exitTeleporterCR != null) StopCoroutine(exitTeleporterCR);
        exitTeleporterCR = null;
        exitingTeleporter = true;

        int direction = world.random.Range(0, 2) == 1 ? 1 : -1;
        float speed = world.random.Range(exitTeleporterSpinningSpeedMin, exitTeleporterSpinningSpeedMax);
        exitTeleporterCR = StartCoroutine(LerpEverything(exitTeleporterDuration, false, AnimationCancelCondition.PLAYER_INPUT_ALL, new[] { defaultBoneTransformInfo }));
        StartCoroutine(RotateBone(root_bones, direction, speed, exitTeleporterDuration, AnimationCancelCondition.PLAYER_INPUT_ALL, exitTeleporterAnimCurve));
        yield return StartCoroutine(MoveBoneOnCircle(eyeCenter, eyeCenterDefaultPos, eyeCenterMoveRadius, 35f, 2f * exitTeleporterDuration,
            AnimationCancelCondition.PLAYER_INPUT_ALL, exitTeleporterAnimCurve));

        exitTeleporterCR = null;
        yield return new WaitForSeconds(0.25f);
        yield return StartCoroutine(SetBoneRotation(root_bones, Quaternion.Identity, afterTeleporterExitResetDuration,
            AnimationCancelCondition.PLAYER_INPUT_ALL, afterTeleporterExitResetAnimCurve));
        exitingTeleporter = false;
    }

    // ---- helpers ----

    /// <summary>|trunc(seconds / Δ)|, made even.</summary>
    private int EvenSteps(float seconds)
    {
        int c = Math.Abs(AnimationsHelper.StepCountTrunc(seconds, world.clock.fixedDeltaTime));
        return c % 2 == 1 ? c + 1 : c;
    }

    /// <summary>A direction of length 0 stays (0, 0) rather than becoming not-a-number.</summary>
    private static Vector2 SafeNormalize(Vector2 v)
    {
        float l = v.Length();
        return l > 0f && float.IsFinite(l) ? v / l : Vector2.Zero;
    }

    private static Vector2 Scale2D(Transform bone) => new(bone.localScale.X, bone.localScale.Y);
}
