using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Enemies;

// The turn's routine, kept and rewound for every step, and the step's messages, kept and
// rewritten: an enemy's turn costs no garbage. The wait is counted in fixed steps, the
// clock the animations run on, so the hand-over from the wait to the glide loses no step
// whatever the frame rate.
public partial class EnemyController
{
    private StepRoutine? stepBody;
    private Routine? stepRoutine;
    private EnemyMoveData? movedData;
    private Message? movedMessage;
    private Message? allMovedMessage;

    /// <summary>Fixed steps of <see cref="timeToWaitBeforeMove"/> at the world's step length.</summary>
    public int waitBeforeMoveSteps => Math.Max(0, (int)MathF.Round(timeToWaitBeforeMove / world.clock.fixedDeltaTime));

    private void StartStep()
    {
        stepBody ??= new StepRoutine(this);
        if (stepRoutine == null) stepRoutine = StartCoroutine(stepBody);
        else if (stepRoutine.isDone) RestartCoroutine(stepRoutine);
        // A second step asked for while one waits keeps the first going beside it, as separate routines would.
        else StartCoroutine(new StepRoutine(this));
    }

    /// <summary>Decide; if stepping, wait the fixed steps; then show the step.</summary>
    private sealed class StepRoutine : IEnumerator
    {
        private readonly EnemyController enemy;
        private int phase, waited, wait;

        public StepRoutine(EnemyController enemy) => this.enemy = enemy;

        public object? Current { get; private set; }

        public void Reset()
        {
            phase = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            switch (phase)
            {
                case 0:
                    phase = 2;
                    if (!enemy.BeginStep()) return false;
                    phase = 1;
                    waited = 0;
                    wait = enemy.waitBeforeMoveSteps;
                    goto case 1;
                case 1:
                    if (waited < wait)
                    {
                        waited++;
                        Current = WaitForFixedUpdate.instance;
                        return true;
                    }
                    phase = 2;
                    Current = null;
                    enemy.ShowStep();
                    return false;
                default:
                    return false;
            }
        }
    }
}
