using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Art;

/// <summary>
/// Makes a light breathe: its object grows and shrinks a little and its renderer's
/// colour fades and brightens, over <see cref="period"/> seconds of game time.
/// </summary>
public class GlowPulse : Component
{
    public float period = 1.6f;
    /// <summary>How much bigger the object gets at the top of the breath.</summary>
    public float scaleAmount = 0.06f;
    /// <summary>The alpha at the bottom of the breath, as a share of the colour's own.</summary>
    public float dimmest = 0.6f;

    private Renderer? target;
    private Color baseColor = Color.white;
    private Vector3 baseScale = Vector3.One;

    protected override void Awake()
    {
        target = GetComponent<Renderer>();
        if (target != null) baseColor = target.color;
        baseScale = transform.localScale;
    }

    protected override void Update()
    {
        float s = 0.5f + 0.5f * MathF.Sin(world.clock.time * MathF.PI * 2f / MathF.Max(0.01f, period));
        transform.localScale = baseScale * (1f + scaleAmount * s);
        if (target != null) target.color = baseColor.WithAlpha(baseColor.a * (dimmest + (1f - dimmest) * s));
    }
}
