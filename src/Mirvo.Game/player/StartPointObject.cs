using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>Where the character starts a level.</summary>
public class StartPointObject : Component
{
    public Cell tilePosition;
}
