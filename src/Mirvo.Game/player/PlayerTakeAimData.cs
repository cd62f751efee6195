using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>Where the player is aiming the spawn point right now; sent with every aiming update.</summary>
public sealed class PlayerTakeAimData
{
    public readonly PlayerController player;
    /// <summary>The aimed direction as a cell offset, one of the eight.</summary>
    public readonly Cell dir;
    /// <summary>The raw gesture in screen pixels (x, y, 0), for effects that follow the finger exactly.</summary>
    public readonly Vector3 actualDir;
    /// <summary>Throw distance in cells, 0 up to the player's <c>maxThrowDist</c>.</summary>
    public readonly int length;

    public PlayerTakeAimData(PlayerController player, Cell dir, Vector3 actualDir, int length)
    {
        this.player = player;
        this.dir = dir;
        this.actualDir = actualDir;
        this.length = length;
    }
}
