using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A grid of named tiles. One cell is one world unit; a cell's world position is
/// its origin corner, offset by the object's position.
/// </summary>
public sealed class Tilemap : Renderer
{
    private readonly Dictionary<Cell, Tile> tiles = new();
    private CellRange? usedRange;

    public Vector3 cellSize = Vector3.One;

    public int tileCount => tiles.Count;

    public Tile? TileAt(Cell cell) => tiles.TryGetValue(cell, out var t) ? t : null;

    public void SetTileAt(Cell cell, Tile? tile)
    {
        if (tile == null) tiles.Remove(cell);
        else tiles[cell] = tile;
        usedRange = null;
    }

    /// <summary>The cells that hold tiles; highest values exclusive, z from 0 to 1 for a level.</summary>
    public CellRange UsedCellRange()
    {
        if (usedRange.HasValue) return usedRange.Value;
        if (tiles.Count == 0) return (usedRange = new CellRange(Cell.zero, Cell.zero)).Value;
        int minX = int.MaxValue, minY = int.MaxValue, minZ = int.MaxValue, maxX = int.MinValue, maxY = int.MinValue, maxZ = int.MinValue;
        foreach (var c in tiles.Keys)
        {
            minX = Math.Min(minX, c.x); minY = Math.Min(minY, c.y); minZ = Math.Min(minZ, c.z);
            maxX = Math.Max(maxX, c.x); maxY = Math.Max(maxY, c.y); maxZ = Math.Max(maxZ, c.z);
        }
        usedRange = new CellRange(new Cell(minX, minY, minZ), new Cell(maxX + 1, maxY + 1, maxZ + 1));
        return usedRange.Value;
    }

    public Vector3 CellWorldPosition(Cell cell)
    {
        var o = transform.position;
        return new Vector3(o.X + cell.x * cellSize.X, o.Y + cell.y * cellSize.Y, o.Z + cell.z * cellSize.Z);
    }

    public Cell CellAtWorldPosition(Vector3 world)
    {
        var o = transform.position;
        return new Cell(
            (int)MathF.Floor((world.X - o.X) / cellSize.X),
            (int)MathF.Floor((world.Y - o.Y) / cellSize.Y),
            0);
    }

    public Vector3 CellDimensions() => cellSize;

    public void SetDrawLayer(string layerName) => sortingLayer = SortingLayers.FromName(layerName);

    public IEnumerable<KeyValuePair<Cell, Tile>> AllTiles() => tiles;

    protected override void Submit(DrawList list)
    {
        foreach (var pair in tiles)
        {
            ref var c = ref Begin(list, pair.Value.sprite != null ? DrawKind.Sprite : DrawKind.Rectangle);
            var p = CellWorldPosition(pair.Key);
            c.position = new Vector2(p.X + cellSize.X / 2f, p.Y + cellSize.Y / 2f);
            c.rotation = 0f;
            c.size = new Vector2(cellSize.X, cellSize.Y);
            c.sprite = pair.Value.sprite;
            c.color = pair.Value.color;
        }
    }
}
