using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>F11 or Alt+Enter: fullscreen on and off, on every screen. It sits on the game manager's object, which lives the whole run.</summary>
public class DisplayShortcuts : Component
{
    public const Key FullscreenKey = Key.F11;

    public static bool TogglePressed(InputState input) =>
        input.GetKeyDown(FullscreenKey)
        || (input.GetKeyDown(Key.Enter) && (input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt)));

    protected override void Update()
    {
        if (!TogglePressed(world.input)) return;
        var gm = GameSession.Of(world).manager;
        // Only the run's own manager: a scene's handing-over one is on its way out.
        if (gm == null || gm.isDestroyed || gm.gameObject != gameObject) return;
        gm.ToggleFullscreen();
    }
}
