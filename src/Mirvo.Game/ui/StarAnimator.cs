using System.Collections;
using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Art;

namespace Mirvo.Game.UI;

/// <summary>
/// The star of the level-won panel, drawn in code: on the trigger "Active" it pops up
/// from nothing, overshoots and settles, bursting into sparks at its largest. A plain
/// image given as the star gets the star's picture.
/// </summary>
public class StarAnimator : Component
{
    public const string ActiveTrigger = "Active";

    public RectTransform? star;
    public StarAnimationEventController? events;
    public Vector2 fullSize = new(120f, 120f);
    public float popSeconds = 0.35f;
    public float settleSeconds = 0.2f;
    public float overshoot = 1.3f;
    public Routine? popRoutine;

    protected override void Awake()
    {
        var image = star?.GetComponent<UIImage>();
        if (image == null || image.sprite != null) return;
        image.sprite = InterfaceArt.StarSprite;
        image.color = Color.white;
        image.preserveAspect = true;
    }

    public void SetTrigger(string name)
    {
        if (name != ActiveTrigger || !gameObject.activeInHierarchy) return;
        if (popRoutine != null) StopCoroutine(popRoutine);
        popRoutine = StartCoroutine(Pop());
    }

    /// <summary>Hidden again until the next trigger.</summary>
    public void ResetStar()
    {
        if (popRoutine != null) StopCoroutine(popRoutine);
        popRoutine = null;
        if (star != null) star.sizeDelta = Vector2.Zero;
    }

    protected override void OnEnable() => ResetStar();

    private IEnumerator Pop()
    {
        for (float t = 0f; t < popSeconds; t += world.clock.deltaTime)
        {
            SetScale(overshoot * t / popSeconds);
            yield return null;
        }
        SetScale(overshoot);
        events?.PlayParticleSystem();
        for (float t = 0f; t < settleSeconds; t += world.clock.deltaTime)
        {
            SetScale(overshoot + (1f - overshoot) * t / settleSeconds);
            yield return null;
        }
        SetScale(1f);
        popRoutine = null;
    }

    private void SetScale(float s)
    {
        if (star != null) star.sizeDelta = fullSize * s;
    }
}
