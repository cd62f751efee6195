using System.Collections;
using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Animation;

// Between steps the character looks alive: it blinks, its pupil wanders about
// the eye and its four edges jiggle. Endless routines, paused through the flags
// of the other animations and stopped with everything on a respawn.
public partial class MirvoAnimation
{
    // ---- tuning ----

    /// <summary>Base speed of an eyelid, local units per second.</summary>
    public float eyelidSpeed = 1f;
    /// <summary>Speed factor of the eyelids during a blink.</summary>
    public float blinkSpeed = 2f;
    public float blinkIntervallMin = 0.25f;
    public float blinkIntervallMax = 0.5f;
    /// <summary>Speed of the pupil on its way to a new look target, local units per second.</summary>
    public float eyeballMovementSpeed = 0.25f;
    public float eyeballMoveIntervallMin = 0.25f;
    public float eyeballMoveIntervallMax = 0.25f;
    /// <summary>Offset of the middle of the pupil's look area from the eye.</summary>
    public Vector2 centerOffset;
    /// <summary>Radius of the pupil's look area; also the circle it runs on when leaving a portal.</summary>
    public float eyeCenterMoveRadius;
    /// <summary>Whether coming back starts the jiggle.</summary>
    public bool jiggle = true;
    /// <summary>Degrees: half the swing of each edge; read at every write, so setting it to 0 stills the edges at once.</summary>
    public float jiggleIntensity = 4f;
    /// <summary>Time scale of the jiggle; larger is slower.</summary>
    public float jiggleSpeed = 1f;
    public float snoreAnimDuration = 1f;
    public float snoreAnimHalwayFreezeDuration = 0.25f;
    public float snoreMouthSize = 1.5f;
    public float pauseBetweenSnores = 0.5f;

    // A lid or pupil this close to its target has arrived.
    private const float EyelidArrivedDistance = 0.001f;
    private const float EyeballArrivedDistance = 0.01f;

    /// <summary>Blinking and looking around, from the end of each respawn until the next stop of everything.</summary>
    internal void StartIdleAnimations()
    {
        if (BlinkingCR != null) StopCoroutine(BlinkingCR);
        BlinkingCR = StartCoroutine(Blink());
        if (MovingEyeBallAroundCR != null) StopCoroutine(MovingEyeBallAroundCR);
        MovingEyeBallAroundCR = StartCoroutine(MoveEyeballAround());
    }

    // ---- eyelids ----

    /// <summary>
    /// Moves one lid up or down to <paramref name="closeAmount"/> (0 open, 1 closed) at
    /// <see cref="eyelidSpeed"/> × <paramref name="speedMod"/>. A lid that has come
    /// within a thousandth of its target is put exactly on it: a lid left a hair short
    /// of open would count as partly closed and the blink would wait for it for ever.
    /// </summary>
    internal IEnumerator MoveEyelid(bool upperEyelid, float closeAmount, float speedMod)
    {
        var lid = upperEyelid ? eyelidUpper : eyelidLower;
        var open = upperEyelid ? eyelidUpperOpenPos : eyelidLowerOpenPos;
        var closed = upperEyelid ? eyelidUpperClosedPos : eyelidLowerClosedPos;
        float a = AnimationsHelper.Clamp01(closeAmount);
        var target = new Vector2(lid.localPosition.X, open.Y + a * (closed.Y - open.Y));
        while (Vector2.Distance(AnimationsHelper.LocalPosition2D(lid), target) > EyelidArrivedDistance)
        {
            float maxStep = eyelidSpeed * speedMod * world.clock.fixedDeltaTime;
            AnimationsHelper.SetLocalPosition2D(lid, MoveTowards(AnimationsHelper.LocalPosition2D(lid), target, maxStep));
            yield return WaitForFixedUpdate.instance;
        }
        AnimationsHelper.SetLocalPosition2D(lid, target);
    }

    /// <summary>How far a lid is closed: 0 open, 1 fully closed, for either lid.</summary>
    internal float GetEyelidCloseAmount(bool upper)
    {
        var lid = upper ? eyelidUpper : eyelidLower;
        var open = upper ? eyelidUpperOpenPos : eyelidLowerOpenPos;
        var closed = upper ? eyelidUpperClosedPos : eyelidLowerClosedPos;
        return (lid.localPosition.Y - open.Y) / (closed.Y - open.Y);
    }

    /// <summary>Opens both lids at their base speed.</summary>
    internal void ResetEyelids()
    {
        StartCoroutine(MoveEyelid(true, 0f, 1f));
        StartCoroutine(MoveEyelid(false, 0f, 1f));
    }

    /// <summary>Half-closes and opens the lids, then rests a random while; waits while the eye is busy or a lid is not open.</summary>
    internal IEnumerator Blink()
    {
        var rest = new WaitForSeconds(0f);
        while (true)
        {
            while (movingEyeball || throwing || exitingTeleporter || GetEyelidCloseAmount(true) > 0f || GetEyelidCloseAmount(false) > 0f)
                yield return WaitForFixedUpdate.instance;
            StartCoroutine(MoveEyelid(true, 0.5f, blinkSpeed));
            yield return StartCoroutine(MoveEyelid(false, 0.5f, blinkSpeed));
            StartCoroutine(MoveEyelid(true, 0f, blinkSpeed));
            yield return StartCoroutine(MoveEyelid(false, 0f, blinkSpeed));
            rest.seconds = world.random.Range(blinkIntervallMin, blinkIntervallMax);
            yield return rest;
        }
    }

    // ---- looking around ----

    /// <summary>The pupil travels to random points of its look area, one after another, and stops short when the character moves.</summary>
    internal IEnumerator MoveEyeballAround()
    {
        var rest = new WaitForSeconds(0f);
        while (true)
        {
            while (moving || throwing || shakingAfterMove || walkingIntoWall) yield return null;

            movingEyeball = true;
            var target = EyeInPupilSpace() + centerOffset + RandomInsideUnitCircle() * eyeCenterMoveRadius;
            while (Vector2.Distance(AnimationsHelper.LocalPosition2D(eyeCenter), target) > EyeballArrivedDistance)
            {
                float maxStep = eyeballMovementSpeed * world.clock.fixedDeltaTime;
                AnimationsHelper.SetLocalPosition2D(eyeCenter, MoveTowards(AnimationsHelper.LocalPosition2D(eyeCenter), target, maxStep));
                yield return WaitForFixedUpdate.instance;
                if (moving || throwing || shakingAfterMove) break;
            }
            movingEyeball = false;
            rest.seconds = world.random.Range(eyeballMoveIntervallMin, eyeballMoveIntervallMax);
            yield return rest;
        }
    }

    /// <summary>
    /// Where the eye's middle is, in the pupil's own coordinates. Our pupil hangs
    /// under the eye, so that is the origin; a pupil beside the eye looks around
    /// the eye's position.
    /// </summary>
    private Vector2 EyeInPupilSpace()
    {
        var parent = eyeCenter.parent;
        if (parent == eye) return Vector2.Zero;
        if (parent == eye.parent) return AnimationsHelper.LocalPosition2D(eye);
        var p = parent != null ? parent.InverseTransformPoint(eye.position) : eye.position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A point uniformly inside the unit circle.</summary>
    private Vector2 RandomInsideUnitCircle()
    {
        float r = MathF.Sqrt(world.random.Range(0f, 1f));
        float a = world.random.Range(0f, 2f * MathF.PI);
        return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
    }

    // ---- jiggle ----

    /// <summary>
    /// Each edge swings about its base angle at its own pace, by up to
    /// <see cref="jiggleIntensity"/> either way: one edge is rewritten per fixed step,
    /// then one step rests, so each edge moves every fifth step.
    /// </summary>
    internal IEnumerator Jiggle()
    {
        var bones = new[] { up, down, left, right };
        var baseAngles = new float[bones.Length];
        var speeds = new float[bones.Length];
        for (int i = 0; i < bones.Length; i++) baseAngles[i] = bones[i].localEulerAngles.Z;
        for (int i = 0; i < bones.Length; i++) speeds[i] = world.random.Range(0.5f, 2f);

        while (true)
        {
            for (int i = 0; i < bones.Length; i++)
            {
                float p = PingPong(MathF.Sin(world.clock.fixedTime / (jiggleSpeed * speeds[i])), 1f);
                float angle = p * 2f * jiggleIntensity - jiggleIntensity;
                bones[i].localRotation = Euler.ToQuaternion(0f, 0f, baseAngles[i] + angle);
                yield return WaitForFixedUpdate.instance;
            }
            yield return WaitForFixedUpdate.instance;
        }
    }

    // ---- snoring (nothing in the game starts it yet) ----

    /// <summary>The mouth swells, holds and shrinks back, then a pause, for ever.</summary>
    internal IEnumerator Snore()
    {
        float delta = world.clock.fixedDeltaTime;
        int a = Math.Abs(AnimationsHelper.StepCountTrunc(snoreAnimDuration, delta));
        if (a % 2 == 1) a++;
        int f = Math.Abs(AnimationsHelper.StepCountTrunc(snoreAnimHalwayFreezeDuration, delta));
        if (f % 2 == 1) f++;
        var s0 = mouth.localScale;
        var st = new Vector3(snoreMouthSize, snoreMouthSize, snoreMouthSize);
        int half = a / 2;
        var pause = new WaitForSeconds(pauseBetweenSnores);
        while (true)
        {
            for (int i = 0; i < half; i++)
            {
                mouth.localScale = AnimationsHelper.Blend(s0, st, AnimationsHelper.NormalisedTime(i, half));
                yield return WaitForFixedUpdate.instance;
            }
            for (int i = 0; i < f; i++) yield return WaitForFixedUpdate.instance;
            for (int i = 0; i < half; i++)
            {
                mouth.localScale = AnimationsHelper.Blend(st, s0, AnimationsHelper.NormalisedTime(i, half));
                yield return WaitForFixedUpdate.instance;
            }
            pause.seconds = pauseBetweenSnores;
            yield return pause;
        }
    }

    // ---- numbers ----

    /// <summary>Moves <paramref name="from"/> toward <paramref name="to"/> by at most <paramref name="maxDistance"/>, landing on it when closer.</summary>
    public static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var d = to - from;
        float dist = d.Length();
        if (dist <= maxDistance || dist == 0f) return to;
        return from + d / dist * maxDistance;
    }

    /// <summary>Goes 0 → length → 0 as x grows, like a ball between two walls (for |x| ≤ length it is |x|).</summary>
    public static float PingPong(float x, float length)
    {
        float r = x - 2f * length * MathF.Floor(x / (2f * length));
        return length - MathF.Abs(r - length);
    }
}
