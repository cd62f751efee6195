using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>The character's turn logic. So far only the cell it stands on.</summary>
public class PlayerController : Component
{
    public Cell playerPos;
}
