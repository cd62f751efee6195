using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>What the player's movement messages carry: who moved, from where, to where.</summary>
public sealed class PlayerMoveData
{
    public readonly PlayerController player;
    /// <summary>The cell the character left.</summary>
    public readonly Cell ogPos;
    /// <summary>The cell it entered, or tried to enter.</summary>
    public readonly Cell targetPos;

    public PlayerMoveData(PlayerController player, Cell ogPos, Cell targetPos)
    {
        this.player = player;
        this.ogPos = ogPos;
        this.targetPos = targetPos;
    }
}
