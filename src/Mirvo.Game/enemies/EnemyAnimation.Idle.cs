using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Enemies;

// Between turns the enemy breathes (a slow squash from its floor) and blinks now and
// then, so it does not stand frozen beside the lively slime. Both are worked out on
// fixed steps and only while no routine of its own is running: a step, a bite or a
// trip starts from the rest pose as it always did.
public partial class EnemyAnimation
{
    // ---- tuning ----

    /// <summary>Seconds an enemy stands still after its last animation before it starts to breathe.</summary>
    public float idleDelay = 1f;
    /// <summary>Seconds of one breath, in and out.</summary>
    public float breathPeriod = 2.6f;
    /// <summary>How much shorter the body gets at the bottom of a breath; it widens by half as much.</summary>
    public float breathSquash = 0.04f;
    /// <summary>Seconds between blinks, drawn afresh each time between these two.</summary>
    public float blinkIntervalMin = 2.5f, blinkIntervalMax = 6f;
    /// <summary>Seconds the eye takes to shut and open again.</summary>
    public float blinkDuration = 0.16f;
    /// <summary>How far the eye shuts: its height at the middle of a blink.</summary>
    public float blinkClosed = 0.08f;

    // ---- working state ----

    /// <summary>Fixed steps spent resting since the last routine ended; the breath starts from rest at 0.</summary>
    public int idleSteps { get; private set; }
    /// <summary>Whether the resting pose is on the bones now (so must come off before anything else moves them).</summary>
    public bool idling { get; private set; }
    private int nextBlinkStep, blinkStep = -1;
    private RandomSource? idleRandom;

    private void StartIdle()
    {
        // A stream of its own, seeded from the game's, so enemies do not blink together and
        // the blinking does not shift what the game's own random draws give elsewhere.
        idleRandom = new RandomSource(GameSession.Of(world).rng.Range(0, int.MaxValue));
        idleSteps = 0;
        nextBlinkStep = BlinkWait();
    }

    /// <summary>Whether the enemy may breathe: calm, and no animation of its own under way.</summary>
    public bool atRest =>
        mood == Mood.Neutral && !world.routines.AnyRunning(this) && (controller == null || !controller.isMoving);

    protected override void FixedUpdate()
    {
        if (transformInfos.Length == 0 || rootBone == null) return;
        if (!atRest)
        {
            // Under way without a routine of its own (its object glides): rest pose back.
            if (idling && mood == Mood.Neutral && !world.routines.AnyRunning(this)) SettleIdle();
            idleSteps = 0;
            blinkStep = -1;
            return;
        }
        // A settling pause first: a step lands in the rest pose and holds it a moment.
        int delay = Iterations(idleDelay);
        if (idleSteps < delay)
        {
            idleSteps++;
            return;
        }
        float dt = world.clock.fixedDeltaTime;
        float t = (idleSteps - delay) * dt;
        // 0 at rest, 1 at the bottom of the breath: it starts smoothly from the rest pose.
        float breath = 0.5f - 0.5f * MathF.Cos(MathF.Tau * t / MathF.Max(breathPeriod, dt));
        var rest = RestScale(rootBone);
        SetScale(rootBone, new Vector2(rest.X * (1f + 0.5f * breathSquash * breath), rest.Y * (1f - breathSquash * breath)));

        if (blinkStep < 0 && idleSteps >= nextBlinkStep) blinkStep = 0;
        if (blinkStep >= 0 && eyeBone != null)
        {
            int n = Math.Max(2, Iterations(blinkDuration));
            float shut = MathF.Sin(MathF.PI * Math.Min(blinkStep, n) / n);
            var eyeRest = RestScale(eyeBone);
            SetScale(eyeBone, new Vector2(eyeRest.X, eyeRest.Y * (1f - (1f - blinkClosed) * shut)));
            if (++blinkStep > n)
            {
                blinkStep = -1;
                nextBlinkStep = idleSteps + BlinkWait();
            }
        }
        idling = true;
        idleSteps++;
    }

    /// <summary>Takes the breath and the blink off the bones, back to the rest pose they left.</summary>
    private void SettleIdle()
    {
        if (!idling) return;
        idling = false;
        idleSteps = 0;
        blinkStep = -1;
        if (rootBone != null) SetScale(rootBone, RestScale(rootBone));
        if (eyeBone != null) SetScale(eyeBone, RestScale(eyeBone));
    }

    /// <summary>Starts a routine of this enemy's from its rest pose.</summary>
    private Routine Run(IEnumerator body)
    {
        SettleIdle();
        return StartCoroutine(body);
    }

    private int BlinkWait()
    {
        float s = idleRandom?.Range(blinkIntervalMin, blinkIntervalMax) ?? blinkIntervalMin;
        return Math.Max(1, Iterations(s));
    }

    private Vector2 RestScale(Transform bone)
    {
        int i = Array.IndexOf(allTransforms, bone);
        if (i < 0 || i >= transformInfos.Length) return Vector2.One;
        var s = transformInfos[i].scale;
        return new Vector2(s.X, s.Y);
    }
}
