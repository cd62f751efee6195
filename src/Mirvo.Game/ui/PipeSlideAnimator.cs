using System.Collections;
using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>
/// The level-won panel's pipe slide, drawn in code: when the panel opens the character
/// drops into the pipe, taking the star on the way and unlocking "next" when it lands;
/// going on, it slides on down and out of sight. Moments of the fall call the
/// <see cref="events"/> as an authored animation would.
/// </summary>
public class PipeSlideAnimator : Component
{
    public RectTransform? squishy;
    public PipeSlideAnimationEventController? events;
    /// <summary>How far the character drops into the pipe, in reference pixels.</summary>
    public float fallDistance = 220f;
    public float fallSeconds = 0.8f;
    /// <summary>The share of the fall after which the star is taken.</summary>
    public float starMoment = 0.6f;
    /// <summary>How far it sinks on leaving; it shrinks as it goes, so it never shows below the pipe.</summary>
    public float leaveDistance = 60f;
    public float leaveSeconds = 0.6f;
    public Routine? playRoutine;

    private Vector2 restSize;
    private bool leaving;

    public bool isPlaying => playRoutine != null;

    /// <summary>The length of the state that is playing, or of the slide out when none is.</summary>
    public float currentStateLength => leaving || playRoutine == null ? leaveSeconds : fallSeconds;

    protected override void Awake()
    {
        if (squishy != null) restSize = squishy.sizeDelta;
    }

    public void PlayFall() => Play(Fall(), false);

    public void PlayLeave() => Play(Leave(), true);

    /// <summary>Stops at once, where it is; the panel puts the character back when the next level starts.</summary>
    public void Stop()
    {
        if (playRoutine != null) StopCoroutine(playRoutine);
        playRoutine = null;
        leaving = false;
        if (squishy != null && restSize != Vector2.Zero) squishy.sizeDelta = restSize;
    }

    private void Play(IEnumerator body, bool leave)
    {
        Stop();
        if (squishy != null) restSize = squishy.sizeDelta;
        leaving = leave;
        if (!gameObject.activeInHierarchy) return;
        playRoutine = StartCoroutine(body);
    }

    private IEnumerator Fall()
    {
        var from = squishy?.anchoredPosition ?? Vector2.Zero;
        bool starTaken = false;
        for (float t = 0f; t < fallSeconds; t += world.clock.deltaTime)
        {
            float k = t / fallSeconds;
            // Falling: slow at first, fast into the pipe.
            if (squishy != null) squishy.anchoredPosition = from - new Vector2(0f, fallDistance * k * k);
            if (!starTaken && k >= starMoment)
            {
                starTaken = true;
                events?.CollectStar();
            }
            yield return null;
        }
        if (squishy != null) squishy.anchoredPosition = from - new Vector2(0f, fallDistance);
        if (!starTaken) events?.CollectStar();
        playRoutine = null;
        events?.ActivateNextLevelButton();
    }

    private IEnumerator Leave()
    {
        var from = squishy?.anchoredPosition ?? Vector2.Zero;
        for (float t = 0f; t < leaveSeconds; t += world.clock.deltaTime)
        {
            float k = t / leaveSeconds;
            if (squishy != null)
            {
                squishy.anchoredPosition = from - new Vector2(0f, leaveDistance * k);
                // Squeezed thin by the pipe and swallowed by it: its bottom never passes the pipe's.
                squishy.sizeDelta = new Vector2(restSize.X * (1f - 0.5f * k), MathF.Max(0f, restSize.Y - leaveDistance * k));
            }
            yield return null;
        }
        playRoutine = null;
    }
}
