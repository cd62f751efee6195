using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>What the star animation does at its peak: a burst of sparks.</summary>
public class StarAnimationEventController : Component
{
    public StarBurst? starPS;
    public int particlesToEmit = 100;

    public void PlayParticleSystem() => starPS?.Emit(particlesToEmit);
}
