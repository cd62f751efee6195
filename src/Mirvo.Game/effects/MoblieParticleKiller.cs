using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Effects;

/// <summary>
/// Marks an object that must not exist in the phone build: there it destroys its object
/// as soon as it is created. This is the desktop build, so it removes nothing; it exists
/// so designers can mark the phone-only removals in shared scenes.
/// </summary>
public class MoblieParticleKiller : Component
{
    /// <summary>False on the desktop; a phone build would set it at start-up.</summary>
    public static bool isPhoneBuild
    {
        get => GameSession.current.isPhoneBuild;
        set => GameSession.current.isPhoneBuild = value;
    }

    protected override void Awake()
    {
        if (GameSession.Of(world).isPhoneBuild) Destroy(gameObject);
    }
}
