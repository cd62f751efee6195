namespace Mirvo.Engine;

/// <summary>A box of cells; the highest values are exclusive.</summary>
public readonly record struct CellRange(Cell min, Cell max)
{
    public bool Contains(Cell c) => c.x >= min.x && c.x < max.x && c.y >= min.y && c.y < max.y && c.z >= min.z && c.z < max.z;

    public bool isEmpty => max.x <= min.x || max.y <= min.y;
}
