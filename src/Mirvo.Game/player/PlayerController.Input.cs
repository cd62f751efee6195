using Mirvo.Engine;

namespace Mirvo.Game.Player;

// Stand-in until input and walk sequences land here.
public partial class PlayerController
{
    public Routine? multiTapCountRoutine;
    public Routine? walkSequenceRoutine;

    public void StopWalkSequenceRoutine()
    {
        if (walkSequenceRoutine != null) StopCoroutine(walkSequenceRoutine);
        walkSequenceRoutine = null;
        Flow.GameManager.instance?.DeactivateWalkSequenceTarget();
    }
}
