using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Player;

/// <summary>The character's turn logic. So far only the cell it stands on.</summary>
public partial class PlayerController : Component, ICellPlaced
{
    public Cell playerPos;

    public void PlaceOnCell(Cell cell) => playerPos = cell;
}
