using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Forge;

/// <summary>
/// Small changes to a map that keep it a level the game opens: a cell flipped, a run of
/// wall, floor or lava laid, a piece moved (near by, mostly, so a sketch keeps its
/// shape), an enemy turned. The outer ring of cells is left alone. Seeded, so the same
/// seed makes the same changes.
/// </summary>
public sealed class Mutator
{
    private readonly Random random;
    private readonly CellKind[] palette;

    /// <param name="palette">The tiles a flip may lay: those the sketch already uses (floor, wall, lava).</param>
    public Mutator(int seed, IEnumerable<CellKind> palette)
    {
        random = new Random(seed);
        this.palette = palette.Where(k => k is CellKind.Floor or CellKind.Wall or CellKind.Lava).Distinct().Order().ToArray();
        if (this.palette.Length == 0) this.palette = new[] { CellKind.Floor, CellKind.Wall };
    }

    public static Mutator For(ForgeMap map, int seed) => new(seed, map.tiles.Append(CellKind.Floor).Append(CellKind.Wall));

    /// <summary>A changed copy of <paramref name="map"/> with no <see cref="ForgeMap.Problem"/>; the map itself is left as it is.</summary>
    public ForgeMap Mutate(ForgeMap map)
    {
        for (int attempt = 0; attempt < 200; attempt++)
        {
            var m = map.Clone();
            bool changed = random.Next(100) switch
            {
                < 30 => Flip(m),
                < 45 => Run(m),
                < 80 => MovePiece(m, near: true),
                < 90 => MovePiece(m, near: false),
                _ => TurnEnemy(m),
            };
            if (changed && m.Problem() == null) return m;
        }
        throw new InvalidOperationException("no change of this map keeps it a level");
    }

    private Cell Interior(ForgeMap m) => new(1 + random.Next(m.width - 2), 1 + random.Next(m.height - 2));

    private bool Flip(ForgeMap m)
    {
        var c = Interior(m);
        if (m.Occupied(c) || m[c] is CellKind.Target) return false;
        var to = palette[random.Next(palette.Length)];
        if (to == m[c]) return false;
        m[c] = to;
        return true;
    }

    private bool Run(ForgeMap m)
    {
        var c = Interior(m);
        var d = random.Next(2) == 0 ? new Cell(1, 0) : new Cell(0, 1);
        var to = palette[random.Next(palette.Length)];
        int len = 2 + random.Next(3);
        bool changed = false;
        for (int k = 0; k < len; k++, c += d)
        {
            if (c.x < 1 || c.y < 1 || c.x > m.width - 2 || c.y > m.height - 2) break;
            if (m.Occupied(c) || m[c] == CellKind.Target) continue;
            changed |= m[c] != to;
            m[c] = to;
        }
        return changed;
    }

    private bool MovePiece(ForgeMap m, bool near)
    {
        // Index -1 is the start.
        int i = random.Next(-1, m.pieces.Count);
        var from = i < 0 ? m.start : m.pieces[i].cell;
        // Objects sharing a cell stay together: they were put there on purpose.
        if (m.pieces.Count(p => p.cell == from) + (m.start == from ? 1 : 0) > 1) return false;
        var to = near ? from + new Cell(random.Next(-2, 3), random.Next(-2, 3)) : Interior(m);
        if (to == from || to.x < 1 || to.y < 1 || to.x > m.width - 2 || to.y > m.height - 2 || m.Occupied(to)) return false;
        if (i < 0)
        {
            if (m[to] != CellKind.Floor) return false;
            m.start = to;
            return true;
        }
        var p = m.pieces[i];
        if (p.kind == PieceKind.Goal)
        {
            if (m[to] != CellKind.Floor) return false;
            m[from] = CellKind.Floor;
            m[to] = CellKind.Target;
        }
        else if (m[to] != m[from])
        {
            return false;
        }
        m.pieces[i] = p with { cell = to };
        return true;
    }

    private bool TurnEnemy(ForgeMap m)
    {
        var enemies = Enumerable.Range(0, m.pieces.Count).Where(i => m.pieces[i].kind == PieceKind.Enemy).ToList();
        if (enemies.Count == 0) return Flip(m);
        int i = enemies[random.Next(enemies.Count)];
        var walk = (Direction)random.Next(4);
        if (walk == m.pieces[i].walk) return false;
        m.pieces[i] = m.pieces[i] with { walk = walk };
        return true;
    }
}
