using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>The title's slime: hops on the spot and squashes as it lands, in interface pixels.</summary>
public class TitleSlime : Component
{
    public float height = 120f;
    public float period = 1.1f;
    private RectTransform? rect;
    private Vector2 origin, size;

    protected override void Awake()
    {
        rect = GetComponent<RectTransform>();
        if (rect == null) return;
        origin = rect.anchoredPosition;
        size = rect.sizeDelta;
    }

    protected override void Update()
    {
        if (rect == null) return;
        float t = world.clock.time % period / period;
        float hop = MathF.Sin(t * MathF.PI);
        float squash = 1f - 0.25f * MathF.Pow(1f - hop, 6f);
        var squashed = new Vector2(size.X * (2f - squash), size.Y * squash);
        // Its feet stay on the ground while it squashes.
        rect.sizeDelta = squashed;
        rect.anchoredPosition = origin + new Vector2(0f, hop * height + (squashed.Y - size.Y) * 0.5f);
    }
}
