using System.Collections;
using Mirvo.Engine;

namespace Mirvo.Game.Effects;

/// <summary>The blob shot from the lives bar: it clears itself away a while after it was made.</summary>
public class SlimeLeader : Component
{
    public const float Lifetime = 5f;

    protected override void Start() => StartCoroutine(DestroyLater());

    private IEnumerator DestroyLater()
    {
        yield return new WaitForSeconds(Lifetime);
        Destroy(gameObject);
    }
}
