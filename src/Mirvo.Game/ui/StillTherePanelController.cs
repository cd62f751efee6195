using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>The "are you still there?" panel. Only its class-wide flag exists so far.</summary>
public class StillTherePanelController : Component
{
    public static bool timeoutTriggered;
}
