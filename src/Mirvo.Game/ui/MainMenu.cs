using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>Marks the root object of the main menu's interface.</summary>
public sealed class MainMenu : Component
{
}
