using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Flow;

/// <summary>
/// A tile grid drawn as text, top row first, bottom row at y = 0, left column at x = 0:
/// <c>.</c> Ground, <c>T</c> Target, <c>#</c> Wall, <c>b</c> schwarze_wand_tile,
/// <c>r</c> schwarze_wand_tile_mit_rand, <c>L</c> Lava, a space for no tile, and
/// <c>C</c> lava with a corpse on it, <c>W</c> ground under a raised wall,
/// <c>P</c> ground with a portal, <c>S</c> and <c>E</c> ground marking a start and an end.
/// The walls, corpses and portals are its world's; <see cref="Clear"/> empties them for the next grid.
/// </summary>
public sealed class GridFixture : IDisposable
{
    private readonly HeadlessHost host = new();
    public readonly Tilemap map;
    public Cell start, end;

    private static readonly Dictionary<char, Tile> tiles = new()
    {
        ['.'] = new Tile("Ground"),
        ['T'] = new Tile("Target"),
        ['#'] = new Tile("Wall"),
        ['b'] = new Tile("schwarze_wand_tile"),
        ['r'] = new Tile("schwarze_wand_tile_mit_rand"),
        ['L'] = new Tile("Lava"),
    };

    public GridFixture(params string[] rows)
    {
        map = host.world.CreateObject("grid").AddComponent<Tilemap>();
        Paint(rows);
    }

    public void Paint(params string[] rows)
    {
        for (int r = 0; r < rows.Length; r++)
        {
            int y = rows.Length - 1 - r;
            for (int x = 0; x < rows[r].Length; x++) Put(new Cell(x, y), rows[r][x]);
        }
    }

    public void Put(Cell cell, char symbol)
    {
        switch (symbol)
        {
            case ' ': map.SetTileAt(cell, null); return;
            case 'C': map.SetTileAt(cell, tiles['L']); AddCorpse(cell); return;
            case 'W': map.SetTileAt(cell, tiles['.']); WallObject.raisedWalls.Add(cell); return;
            case 'P': map.SetTileAt(cell, tiles['.']); PortalController.tilesWithPortals.Add(cell); return;
            case 'S': map.SetTileAt(cell, tiles['.']); start = cell; return;
            case 'E': map.SetTileAt(cell, tiles['.']); end = cell; return;
            default: map.SetTileAt(cell, tiles[symbol]); return;
        }
    }

    public void AddCorpse(Cell cell)
    {
        var corpse = host.world.CreateObject("corpse").AddComponent<CorpseController>();
        corpse.tilePosition = cell;
        CorpseController.activeCorpses.Add(corpse);
    }

    /// <summary>Removes every tile, wall, corpse and portal, for the next grid.</summary>
    public void Clear()
    {
        foreach (var cell in map.AllTiles().Select(p => p.Key).ToList()) map.SetTileAt(cell, null);
        ClearLists();
    }

    private void ClearLists()
    {
        var level = GameSession.Of(host.world).level;
        level.raisedWalls.Clear();
        level.activeCorpses = new List<CorpseController>();
        level.tilesWithPortals = new List<Cell>();
    }

    public void Dispose() => host.Dispose();
}
