using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.Effects;

/// <summary>
/// Background pipes that lean a little toward the character: each frame they stand
/// <see cref="distMod"/> units from where they were made, in the character's direction.
/// </summary>
public class BGPipesController : Component
{
    public float distMod = 0.1f;
    public Vector3 ogPos;
    public PlayerController? player;

    protected override void Awake()
    {
        player = FindObjectOfType<PlayerController>();
        ogPos = transform.position;
    }

    protected override void LateUpdate()
    {
        if (player == null || player.isDestroyed) return;
        var toward = player.transform.position - ogPos;
        float length = toward.Length();
        // Standing on the pipes' own spot there is no direction to lean in.
        transform.position = length > 0f ? ogPos + toward * (distMod / length) : ogPos;
    }
}
