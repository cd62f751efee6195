using Mirvo.Engine;

namespace Mirvo.Game.Flow;

/// <summary>A level object that stands on a cell; the loader tells it which, as designer data.</summary>
public interface ICellPlaced
{
    void PlaceOnCell(Cell cell);
}
