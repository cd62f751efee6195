using Mirvo.Game.Messaging;

namespace Mirvo.Game.Animation;

// Taking a turn back: whatever the character was showing stops, and it pops back whole
// in a few fixed steps, a quick echo of the respawn rather than the turn played backwards.
public partial class MirvoAnimation
{
    /// <summary>Seconds of the pop back after an undo; a held undo repeats faster than a respawn.</summary>
    public float rewindDuration = 0.12f;

    public void OnTurnUndone(Message m)
    {
        StopEverything();
        jiggleIntensity = defaultJiggleIntensity;
        respawnCR = Recorded(StartCoroutine(Respawn(rewindDuration)));
    }
}
