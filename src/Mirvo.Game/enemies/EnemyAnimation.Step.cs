using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Animation;

namespace Mirvo.Game.Enemies;

// The ordinary step, as one body per enemy that is rewound for every step rather than
// a new iterator and routine per turn: an enemy's turn then costs no garbage.
public partial class EnemyAnimation
{
    /// <summary>An ordinary step: wind-up on the spot, then the glide onto the next cell.</summary>
    public IEnumerator Move(Vector2 dir) => new StepBody(this) { dir = dir };

    private StepBody? stepBody;
    private Routine? stepRoutine;

    private Routine RunStep(Vector2 dir)
    {
        SettleIdle();
        stepBody ??= new StepBody(this);
        stepBody.dir = dir;
        // A step still under way (it should not be) keeps its body: the new one gets its own.
        if (stepRoutine != null && !stepRoutine.isDone) return StartCoroutine(new StepBody(this) { dir = dir });
        stepRoutine = stepRoutine == null ? StartCoroutine(stepBody) : RestartCoroutine(stepRoutine);
        return stepRoutine;
    }

    /// <summary>
    /// The step written out by hand so it can be rewound: the wind-up on the spot, then the
    /// glide onto the next cell, one fixed step per iteration.
    /// </summary>
    private sealed class StepBody : IEnumerator
    {
        private readonly EnemyAnimation a;
        public Vector2 dir;
        private int phase, i, half, m;
        private Quaternion targetRotation;
        private Vector2 start, end, startScale, eyeTarget, pupilTarget;
        private bool glance;
        private object? current;

        private static readonly Vector2 windUpScale = new(1.5f, 1.5f);

        public StepBody(EnemyAnimation a) => this.a = a;

        public object? Current => current;

        public void Reset()
        {
            phase = 0;
            current = null;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    if (a.blockWallCR != null)
                    {
                        current = null;
                        return true;
                    }
                    Begin();
                    goto case 1;
                case 1:
                    if (i < m)
                    {
                        float p = T(i, half);
                        if (a.mouth != null) a.mouth.localRotation = AnimationsHelper.Blend(Quaternion.Identity, targetRotation, p);
                        SetScale(a.rootBone, Blend(one, windUpScale, p));
                        i++;
                        return FixedStep();
                    }
                    BeginGlide();
                    goto case 2;
                case 2:
                    if (i < m)
                    {
                        float p = a.moveAnimationCurve_part2.Evaluate(T(i, half));
                        var at = Blend(start, end, p);
                        a._moveTargetPosition = new Vector3(at.X, at.Y, 0f);
                        a.Broadcast(a.lerpMessage!);
                        if (a.mouth != null) a.mouth.localRotation = AnimationsHelper.Blend(targetRotation, Quaternion.Identity, p);
                        SetScale(a.rootBone, Blend(startScale, one, p));
                        if (glance)
                        {
                            SetLocal(a.eyeBone, Blend(a.eyeDefaultPos, eyeTarget, p));
                            SetLocal(a.eyeCenterBone, Blend(a.eyeCenterDefaultPos, pupilTarget, p));
                        }
                        i++;
                        return FixedStep();
                    }
                    phase = 3;
                    SetScale(a.rootBone, one);
                    a.Broadcast(a.completeMessage!);
                    a.previousMoveDirection = dir;
                    a.moveCR = null;
                    return false;
                default:
                    return false;
            }
        }

        private bool FixedStep()
        {
            current = a.waitForFixedUpdate;
            return true;
        }

        private void Begin()
        {
            phase = 1;
            i = 0;
            if (a.moveThroughPortalCR != null) SetScale(a.rootBone, one);
            int steps = a.Iterations(a.moveAnimationDuration);
            half = steps / 2;
            m = half / 2;
            float angle = a.world.random.Range(-25f, 25f);
            targetRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
        }

        private void BeginGlide()
        {
            phase = 2;
            i = 0;
            bool vertical = dir == new Vector2(0f, 1f) || dir == new Vector2(0f, -1f);
            var r = a.root!.position;
            start = new Vector2(r.X, r.Y);
            end = start + dir;
            startScale = Scale(a.rootBone);
            float pupilShift = vertical ? 0.02f : 0.05f;
            eyeTarget = a.eyeDefaultPos + dir * 0.1f;
            pupilTarget = a.eyeCenterDefaultPos + dir * pupilShift;
            // The eyes glance into a new direction and stay there while the enemy keeps walking that way.
            glance = a.previousMoveDirection != dir || a.previousMoveDirection == Vector2.Zero;
        }
    }
}
