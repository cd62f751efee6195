using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>The title screen's slime, squashing as it bounces, until the real character moves in.</summary>
public class BouncingSlime : Component
{
    public float height = 1.2f;
    public float period = 1.1f;
    private Vector3 origin;

    protected override void Start() => origin = transform.localPosition;

    protected override void Update()
    {
        float t = world.clock.time % period / period;
        float hop = MathF.Sin(t * MathF.PI);
        float squash = 1f - 0.25f * MathF.Pow(1f - hop, 6f);
        transform.localPosition = origin + new Vector3(0f, hop * height, 0f);
        transform.localScale = new Vector3(2f - squash, squash, 1f);
    }
}
