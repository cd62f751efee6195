using System.Collections;

namespace Mirvo.Engine;

/// <summary>
/// Fades a whole panel and everything under it, and can take it out of input while
/// it is half shown: alpha multiplies down the tree, interactable and blocksRaycasts
/// hold for every widget below.
/// </summary>
public sealed class CanvasGroup : Component
{
    public float alpha = 1f;
    /// <summary>When false, the widgets below take no clicks or focus (they still block clicks when blocksRaycasts).</summary>
    public bool interactable = true;
    /// <summary>When false, the pointer goes through the widgets below, to what lies behind them or the world.</summary>
    public bool blocksRaycasts = true;

    private Routine? fade;

    /// <summary>
    /// Fades alpha to <paramref name="target"/> over <paramref name="seconds"/> of game time, then
    /// calls <paramref name="onComplete"/>. A new fade replaces one still running (whose
    /// completion is not called); hiding the object stops it too.
    /// </summary>
    public Routine FadeTo(float target, float seconds, Action? onComplete = null)
    {
        StopFade();
        fade = StartCoroutine(Fading(target, seconds, onComplete));
        return fade;
    }

    public void StopFade()
    {
        if (fade != null) StopCoroutine(fade);
        fade = null;
    }

    public bool isFading => fade != null && !fade.isDone;

    private IEnumerator Fading(float target, float seconds, Action? onComplete)
    {
        float from = alpha;
        // Counted in the clock's ticks, so a 0.2 s fade ends on the tenth 0.02 s frame, not one later.
        long length = GameClock.ToTicks(seconds);
        long elapsed = 0;
        while (elapsed < length)
        {
            yield return null;
            elapsed += world.clock.deltaTicks;
            alpha = from + (target - from) * Math.Clamp(elapsed / (float)length, 0f, 1f);
        }
        alpha = target;
        fade = null;
        onComplete?.Invoke();
    }
}
