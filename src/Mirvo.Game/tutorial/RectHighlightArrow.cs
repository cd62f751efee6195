using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// The tutorial's arrow at an interface element: under the left end of the element's
/// rectangle, pointing up at it, bobbing.
/// </summary>
public class RectHighlightArrow : Component
{
    /// <summary>Reference pixels between the element's lower edge and the arrow's tip at the top of a bob.</summary>
    public float gap = 6f;
    /// <summary>Reference pixels in from the element's left edge.</summary>
    public float inset = 4f;
    public float bounceHeight = 18f;
    public float bouncesPerSecond = 1.6f;

    private RectTransform? rect;

    protected override void Awake() => rect = GetComponent<RectTransform>();

    protected override void Update()
    {
        if (rect == null) return;
        float bob = 0.5f + 0.5f * MathF.Sin(world.clock.time * bouncesPerSecond * MathF.Tau);
        rect.anchoredPosition = new Vector2(inset, -gap - bounceHeight * bob);
    }
}
