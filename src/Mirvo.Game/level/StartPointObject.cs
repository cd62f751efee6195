using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Level;

/// <summary>Marks the cell where the character starts a level and comes back to when it is reset.</summary>
public class StartPointObject : Component, ICellPlaced
{
    public Cell tilePosition;

    public void PlaceOnCell(Cell cell) => tilePosition = cell;

    protected override void Awake()
    {
        // The scene's game manager has handed its grid over by now; the marker itself is not snapped.
        var grid = GameManager._instance?.tilemap;
        if (grid != null) tilePosition = grid.CellAtWorldPosition(transform.position);
    }
}
