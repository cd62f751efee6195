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
    private Vector3 submitOrigin;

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

    /// <summary>
    /// Only the cells the camera sees: a big level costs what its view holds, not what it
    /// holds. Tiles never overlap, so the order they are submitted in does not show.
    /// </summary>
    protected override void Submit(DrawList list)
    {
        if (tiles.Count == 0) return;
        submitOrigin = transform.position;
        if (!list.hasView || cellSize.X <= 0f || cellSize.Y <= 0f)
        {
            foreach (var pair in tiles) SubmitTile(list, pair.Key, pair.Value);
            return;
        }
        var used = UsedCellRange();
        var o = submitOrigin;
        // One cell of margin each way: a cell half in view is drawn.
        int x0 = Math.Max(used.min.x, (int)MathF.Floor((list.viewMin.X - o.X) / cellSize.X) - 1);
        int y0 = Math.Max(used.min.y, (int)MathF.Floor((list.viewMin.Y - o.Y) / cellSize.Y) - 1);
        int x1 = Math.Min(used.max.x, (int)MathF.Ceiling((list.viewMax.X - o.X) / cellSize.X) + 1);
        int y1 = Math.Min(used.max.y, (int)MathF.Ceiling((list.viewMax.Y - o.Y) / cellSize.Y) + 1);
        if (x1 <= x0 || y1 <= y0) return;
        long visible = (long)(x1 - x0) * (y1 - y0) * Math.Max(1, used.max.z - used.min.z);
        if (visible >= tiles.Count)
        {
            // Zoomed out over a sparse grid: walking the tiles is cheaper than walking the view.
            foreach (var pair in tiles)
            {
                var c = pair.Key;
                if (c.x >= x0 && c.x < x1 && c.y >= y0 && c.y < y1) SubmitTile(list, c, pair.Value);
            }
            return;
        }
        for (int z = used.min.z; z < used.max.z; z++)
        {
            for (int y = y0; y < y1; y++)
            {
                for (int x = x0; x < x1; x++)
                {
                    var c = new Cell(x, y, z);
                    if (tiles.TryGetValue(c, out var tile)) SubmitTile(list, c, tile);
                }
            }
        }
    }

    // Filled here rather than through Begin: the grid's transform is read once a frame, not once a tile.
    private void SubmitTile(DrawList list, Cell cell, Tile tile)
    {
        ref var c = ref list.Add();
        c.kind = tile.sprite != null ? DrawKind.Sprite : DrawKind.Rectangle;
        c.sortingLayer = sortingLayer;
        c.sortingOrder = sortingOrder;
        c.maskInteraction = maskInteraction;
        c.pivot = new Vector2(0.5f, 0.5f);
        c.position = new Vector2(submitOrigin.X + (cell.x + 0.5f) * cellSize.X, submitOrigin.Y + (cell.y + 0.5f) * cellSize.Y);
        c.size = new Vector2(cellSize.X, cellSize.Y);
        c.sprite = tile.sprite;
        c.color = tile.color;
    }
}
