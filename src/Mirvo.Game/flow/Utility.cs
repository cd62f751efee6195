using System.Collections;
using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>Small helpers the flow and the interface share.</summary>
public static class Utility
{
    /// <summary>
    /// Fades a sound channel to a volume over a time, one step per fixed step, as a
    /// routine of <paramref name="owner"/> so it ends with the owner's routines.
    /// </summary>
    public static Routine AdjustAudioVolume(AudioSource source, float targetVolume, float duration, Component owner) =>
        owner.StartCoroutine(Fade(source, targetVolume, duration, owner.world.clock.fixedDeltaTime));

    private static IEnumerator Fade(AudioSource source, float targetVolume, float duration, float fixedStep)
    {
        float start = source.volume;
        int steps = (int)Math.Round(duration / fixedStep, MidpointRounding.ToEven);
        // Shorter than half a step would otherwise end without ever reaching the target.
        if (steps < 1) steps = 1;
        for (int i = 0; i < steps; i++)
        {
            // One step only: straight to the target (the general formula would divide by zero).
            source.volume = steps == 1 ? targetVolume : start + (targetVolume - start) * i / (steps - 1);
            yield return WaitForFixedUpdate.instance;
        }
    }
}
