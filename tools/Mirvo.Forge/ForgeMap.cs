using System.Globalization;
using System.Text;
using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Forge;

/// <summary>
/// A level as the forge works on it: a grid of tiles (y up, as the game counts), where
/// the character starts, its lives and throw, and the level objects. It reads and writes
/// the sketch text a designer types, and hands the rules its layout, with any idea
/// taken away for the "is it needed?" check.
/// </summary>
public sealed class ForgeMap
{
    public int width;
    public int height;
    public CellKind[] tiles;
    public Cell start;
    public int lives = 3;
    public int maxThrowDist = 3;
    public bool canThrow = true;
    public List<Piece> pieces = new();
    public List<Idea> requires = new();
    public bool breather;
    public string name = "forged";
    private bool startSet;

    public ForgeMap(int width, int height)
    {
        if (width < 3 || height < 3 || width > LevelLayout.MaxSide || height > LevelLayout.MaxSide) throw new FormatException($"a map of {width}x{height} cells; the forge takes 3 to {LevelLayout.MaxSide} a side");
        this.width = width;
        this.height = height;
        tiles = new CellKind[width * height];
        Array.Fill(tiles, CellKind.Floor);
    }

    public ForgeMap Clone()
    {
        var c = (ForgeMap)MemberwiseClone();
        c.tiles = (CellKind[])tiles.Clone();
        c.pieces = new List<Piece>(pieces);
        c.requires = new List<Idea>(requires);
        return c;
    }

    public bool Inside(Cell c) => (uint)c.x < (uint)width && (uint)c.y < (uint)height;

    public CellKind this[Cell c]
    {
        get => Inside(c) ? tiles[c.y * width + c.x] : CellKind.None;
        set => tiles[c.y * width + c.x] = value;
    }

    public bool Occupied(Cell c) => c == start || pieces.Exists(p => p.cell == c);

    public Piece? GoalPiece => pieces.Find(p => p.kind == PieceKind.Goal);

    /// <summary>
    /// Why the map is no level the game would open, or null: the start and every object
    /// on a cell it may stand on, portals in pairs, switches with walls, one goal.
    /// </summary>
    public string? Problem()
    {
        if (!Inside(start) || this[start] != CellKind.Floor) return "the start is not on a floor cell";
        int goals = 0;
        var cells = new HashSet<Cell>();
        foreach (var p in pieces)
        {
            if (!Inside(p.cell)) return $"a {p.kind} stands outside the map";
            var under = this[p.cell];
            switch (p.kind)
            {
                case PieceKind.Goal:
                    goals++;
                    if (under != CellKind.Target) return "the goal is not on a target tile";
                    break;
                case PieceKind.Wall or PieceKind.Portal:
                    if (under is not (CellKind.Floor or CellKind.Lava)) return $"a {p.kind} is not on floor or lava";
                    break;
                default:
                    if (under != CellKind.Floor) return $"a {p.kind} is not on a floor cell";
                    break;
            }
            if (!cells.Add(p.cell)) return $"two objects share the cell ({p.cell.x},{p.cell.y})";
        }
        if (goals != 1) return $"{goals} goals; a forged level has one";
        if (cells.Contains(start) && pieces.Exists(p => p.cell == start && p.kind is PieceKind.Enemy or PieceKind.Wall or PieceKind.Goal)) return "something blocks the start";
        foreach (var g in pieces.Where(p => p.kind == PieceKind.Portal).GroupBy(p => p.group))
        {
            if (g.Count() != 2) return $"portal {g.Key} has {g.Count()} ends; portals come in pairs";
        }
        foreach (var sw in pieces.Where(p => p.kind is PieceKind.Switch or PieceKind.SpawnSwitch))
        {
            if (!pieces.Exists(p => p.kind == PieceKind.Wall && p.group == sw.group)) return $"switch {sw.group} moves no wall";
        }
        if (pieces.Count(p => p.kind == PieceKind.SpawnPoint) > 1) return "two spawn points";
        return null;
    }

    // ---- the rules' view ----

    /// <summary>The layout the rules play, the whole level or the level without <paramref name="without"/>.</summary>
    public LevelLayout Layout(Idea? without = null) => without is { } idea ? Whole().Without(idea) : Whole();

    private LevelLayout Whole()
    {
        var kinds = (CellKind[])tiles.Clone();
        var wallPieces = pieces.Where(p => p.kind == PieceKind.Wall).ToList();
        var walls = wallPieces.Select(w => new LevelLayout.WallInfo(w.cell, w.lowered)).ToArray();
        var switches = new List<LevelLayout.SwitchInfo>();
        var portals = new List<Piece>();
        var goals = new List<Cell>();
        // Tile objects react in the order they are written to the map.
        foreach (var p in pieces)
        {
            switch (p.kind)
            {
                case PieceKind.Switch or PieceKind.SpawnSwitch:
                    bool bySpawn = p.kind == PieceKind.SpawnSwitch;
                                        var linked = Enumerable.Range(0, wallPieces.Count).Where(i => wallPieces[i].group == p.group).ToArray();
                    switches.Add(new LevelLayout.SwitchInfo(p.cell, linked, bySpawn));
                    break;
                case PieceKind.Portal:
                    portals.Add(p);
                    break;
                case PieceKind.Goal:
                    goals.Add(p.cell);
                    break;
            }
        }
        var portalInfo = new LevelLayout.PortalInfo[portals.Count];
        for (int i = 0; i < portalInfo.Length; i++)
        {
            int target = portals.FindIndex(q => q != portals[i] && q.group == portals[i].group);
            portalInfo[i] = new LevelLayout.PortalInfo(portals[i].cell, target);
        }
        var enemies = pieces.Where(p => p.kind == PieceKind.Enemy).Select(e => new LevelLayout.EnemyInfo(e.cell, e.walk)).ToArray();
        // Without a spawn point of its own the game lays one on the start.
        Cell spawn = pieces.Find(p => p.kind == PieceKind.SpawnPoint)?.cell ?? start;
        return new LevelLayout(name, width, height, kinds, start, lives, canThrow, maxThrowDist,
            spawn, walls, switches.ToArray(), portalInfo, enemies, goals.ToArray());
    }

    // ---- sketch text ----

    /// <summary>
    /// Reads a sketch: header lines "key: value" (lives, throw, requires, breather, name),
    /// "//" comments, then the grid from the top row down, one token a cell, separated by
    /// spaces: # wall, . floor, ~ lava, _ no tile, P start, G goal, X spawn point,
    /// E^ Ev E&lt; E&gt; an enemy and its first step, S1 a switch moving the walls W1
    /// (raised) and w1 (lowered), H1 a spawn-point switch, O1 a portal (two make a pair).
    /// A trailing ~ puts lava under a wall or portal; + joins two objects on one cell.
    /// </summary>
    public static ForgeMap Parse(string text)
    {
        var header = new Dictionary<string, string>(StringComparer.Ordinal);
        var rows = new List<string[]>();
        int lineNo = 0;
        foreach (var raw in text.Split('\n'))
        {
            lineNo++;
            string line = raw.TrimEnd('\r');
            int comment = line.IndexOf("//", StringComparison.Ordinal);
            if (comment >= 0) line = line[..comment];
            if (line.Trim().Length == 0) continue;
            int colon = line.IndexOf(':', StringComparison.Ordinal);
            if (colon > 0 && rows.Count == 0)
            {
                header[line[..colon].Trim()] = line[(colon + 1)..].Trim();
                continue;
            }
            var tokens = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (rows.Count > 0 && tokens.Length != rows[0].Length) throw new FormatException($"line {lineNo}: {tokens.Length} cells, the first row has {rows[0].Length}");
            rows.Add(tokens);
        }
        if (rows.Count == 0) throw new FormatException("the sketch has no grid");
        var map = new ForgeMap(rows[0].Length, rows.Count);
        for (int r = 0; r < rows.Count; r++)
        {
            int y = rows.Count - 1 - r;
            for (int x = 0; x < rows[r].Length; x++)
            {
                var cell = new Cell(x, y);
                try
                {
                    map.ReadToken(rows[r][x], cell);
                }
                catch (FormatException e)
                {
                    throw new FormatException($"cell ({x},{y}), \"{rows[r][x]}\": {e.Message}", e);
                }
            }
        }
        if (!map.startSet) throw new FormatException("the sketch has no start (P)");
        foreach (var (key, value) in header)
        {
            switch (key)
            {
                case "lives": map.lives = Int(key, value, 0, 255); break;
                case "throw":
                    int t = Int(key, value, 0, Move.MaxThrowDistance);
                    map.canThrow = t > 0;
                    map.maxThrowDist = Math.Max(t, 1);
                    break;
                case "requires": map.requires = ParseIdeas(value); break;
                case "breather": map.breather = value == "true"; break;
                case "name": map.name = value; break;
                default: throw new FormatException($"unknown header \"{key}\" (lives, throw, requires, breather, name)");
            }
        }
        if (map.Problem() is { } problem) throw new FormatException(problem);
        return map;
    }

    public static List<Idea> ParseIdeas(string value)
    {
        var ideas = Ideas.Parse(value, out var unknown);
        if (unknown != null) throw new FormatException($"\"{unknown}\" is no idea ({Ideas.vocabulary})");
        return ideas;
    }

    private static int Int(string key, string value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max) throw new FormatException($"{key}: \"{value}\" is not a number from {min} to {max}");
        return v;
    }

    private void ReadToken(string token, Cell cell)
    {
        var tile = CellKind.Floor;
        if (token.Length > 1 && token.EndsWith('~'))
        {
            tile = CellKind.Lava;
            token = token[..^1];
        }
        foreach (var part in token.Split('+'))
        {
            switch (part)
            {
                case "#": tile = CellKind.Wall; break;
                case ".": tile = CellKind.Floor; break;
                case "~": tile = CellKind.Lava; break;
                case "_": tile = CellKind.None; break;
                case "P":
                    if (startSet) throw new FormatException("a second start");
                    start = cell;
                    startSet = true;
                    break;
                case "G":
                    tile = CellKind.Target;
                    pieces.Add(new Piece(PieceKind.Goal, cell));
                    break;
                case "X": pieces.Add(new Piece(PieceKind.SpawnPoint, cell)); break;
                default:
                    if (part.Length == 2 && part[0] == 'E')
                    {
                        pieces.Add(new Piece(PieceKind.Enemy, cell, walk: part[1] switch
                        {
                            '^' or 'U' => Direction.UP,
                            'v' or 'D' => Direction.DOWN,
                            '<' or 'L' => Direction.LEFT,
                            '>' or 'R' => Direction.RIGHT,
                            _ => throw new FormatException("an enemy walks ^ v < or >"),
                        }));
                        break;
                    }
                    if (part.Length >= 2 && "SHWwO".Contains(part[0], StringComparison.Ordinal) && int.TryParse(part[1..], NumberStyles.None, CultureInfo.InvariantCulture, out int g))
                    {
                        pieces.Add(part[0] switch
                        {
                            'S' => new Piece(PieceKind.Switch, cell, g),
                            'H' => new Piece(PieceKind.SpawnSwitch, cell, g),
                            'W' => new Piece(PieceKind.Wall, cell, g),
                            'w' => new Piece(PieceKind.Wall, cell, g, lowered: true),
                            _ => new Piece(PieceKind.Portal, cell, g),
                        });
                        break;
                    }
                    throw new FormatException("not a cell: # . ~ _ P G X E^ S1 H1 W1 w1 O1, + between two, ~ after for lava under it");
            }
        }
        this[cell] = tile;
    }

    /// <summary>The sketch text of the map, which <see cref="Parse"/> reads back as the same map.</summary>
    public string Format()
    {
        var sb = new StringBuilder();
        sb.Append("name: ").Append(name).Append('\n');
        sb.Append("lives: ").Append(lives.ToString(CultureInfo.InvariantCulture)).Append('\n');
        sb.Append("throw: ").Append((canThrow ? maxThrowDist : 0).ToString(CultureInfo.InvariantCulture)).Append('\n');
        if (requires.Count > 0) sb.Append("requires: ").Append(string.Join(',', requires.Select(Ideas.NameOf))).Append('\n');
        if (breather) sb.Append("breather: true\n");
        var tokens = new string[width * height];
        int wide = 1;
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var t = Token(new Cell(x, y));
                tokens[y * width + x] = t;
                wide = Math.Max(wide, t.Length);
            }
        }
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = 0; x < width; x++)
            {
                if (x > 0) sb.Append(' ');
                string t = tokens[y * width + x];
                sb.Append(x == width - 1 ? t : t.PadRight(wide));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    private string Token(Cell c)
    {
        var parts = new List<string>();
        if (c == start) parts.Add("P");
        foreach (var p in pieces)
        {
            if (p.cell != c) continue;
            parts.Add(p.kind switch
            {
                PieceKind.Goal => "G",
                PieceKind.SpawnPoint => "X",
                PieceKind.Enemy => "E" + p.walk switch { Direction.UP => "^", Direction.DOWN => "v", Direction.LEFT => "<", _ => ">" },
                PieceKind.Switch => "S" + p.group.ToString(CultureInfo.InvariantCulture),
                PieceKind.SpawnSwitch => "H" + p.group.ToString(CultureInfo.InvariantCulture),
                PieceKind.Wall => (p.lowered ? "w" : "W") + p.group.ToString(CultureInfo.InvariantCulture),
                _ => "O" + p.group.ToString(CultureInfo.InvariantCulture),
            });
        }
        var kind = this[c];
        if (parts.Count == 0)
        {
            return kind switch { CellKind.Wall => "#", CellKind.Lava => "~", CellKind.None => "_", _ => "." };
        }
        string joined = string.Join('+', parts);
        // The goal brings its own target tile; anything else stands on floor unless marked.
        return kind == CellKind.Lava ? joined + "~" : joined;
    }
}
