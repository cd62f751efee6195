using System.Globalization;
using System.Text;
using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;

namespace Mirvo.Forge;

/// <summary>
/// Writes a map as the shipped levels are written: Tiled 1.8's layout, the shared tileset,
/// one CSV tile layer "Tiles" of placeholder tiles, one object layer "Objects" with the
/// start point and player first, and the map properties in name order.
/// </summary>
public static class TmxWriter
{
    public const int TilePixels = 64;

    // Global tile ids of the placeholders in tilesets/mirvo.tsx (first gid 1).
    private const int Ground = 1, Lava = 2, Wall = 4, Target = 7;

    /// <summary>Where a map in content/levels finds the game's tileset.</summary>
    public const string ShippedTileset = "../tilesets/mirvo.tsx";

    /// <param name="fewestMoves">Written as the map's "fewestMoves"; null leaves it out.</param>
    /// <param name="tileset">The tileset's path as the map names it; a map outside content/levels needs another.</param>
    public static string Write(ForgeMap map, int? fewestMoves, string tileset = ShippedTileset)
    {
        var objects = new StringBuilder();
        int id = 1;
        var ids = new Dictionary<Piece, int>(ReferenceEqualityComparer.Instance);
        // Every object's id is known before any refers to it.
        int next = 3;
        foreach (var p in map.pieces) ids[p] = next++;
        Obj(objects, id++, "StartPoint", "StartPoint", map.start, map.height, null);
        var player = new List<string> { Prop("lives", "int", map.lives) };
        if (!map.canThrow) player.Insert(0, Prop("hasThrowSpawnPointAbility", "bool", "false"));
        else if (map.maxThrowDist != 3) player.Add(Prop("maxThrowDist", "int", map.maxThrowDist));
        Obj(objects, id++, "Player", "Player", map.start, map.height, player);

        var counts = new Dictionary<PieceKind, int>();
        foreach (var p in map.pieces)
        {
            counts[p.kind] = counts.GetValueOrDefault(p.kind) + 1;
            string name = NameOf(p.kind) + (map.pieces.Count(q => q.kind == p.kind) > 1 ? counts[p.kind].ToString(CultureInfo.InvariantCulture) : "");
            List<string>? props = null;
            switch (p.kind)
            {
                case PieceKind.Enemy:
                    props = new() { $"<property name=\"startWalkDirection\" value=\"{p.walk}\"/>" };
                    break;
                case PieceKind.Wall when p.lowered:
                    props = new() { Prop("startsLowered", "bool", "true") };
                    break;
                case PieceKind.Switch or PieceKind.SpawnSwitch:
                    props = map.pieces.Where(w => w.kind == PieceKind.Wall && w.group == p.group)
                        .Select((w, k) => Prop($"wallsToDeactivate[{k}]", "object", ids[w])).ToList();
                    break;
                case PieceKind.Portal:
                    var partner = map.pieces.First(q => q.kind == PieceKind.Portal && q.group == p.group && !ReferenceEquals(q, p));
                    props = new() { Prop("targetPortal", "object", ids[partner]) };
                    break;
            }
            Obj(objects, ids[p], name, TypeOf(p.kind), p.cell, map.height, props);
        }

        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append(CultureInfo.InvariantCulture, $"<map version=\"1.8\" tiledversion=\"1.8.2\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"{map.width}\" height=\"{map.height}\" tilewidth=\"{TilePixels}\" tileheight=\"{TilePixels}\" infinite=\"0\" nextlayerid=\"3\" nextobjectid=\"{next}\">\n");
        var mapProps = new SortedDictionary<string, string>(StringComparer.Ordinal);
        if (map.breather) mapProps["breather"] = Prop("breather", "bool", "true");
        if (fewestMoves is { } f) mapProps["fewestMoves"] = Prop("fewestMoves", "int", f);
        if (map.requires.Count > 0) mapProps["requires"] = $"<property name=\"requires\" value=\"{string.Join(',', map.requires.Select(Ideas.NameOf))}\"/>";
        if (mapProps.Count > 0)
        {
            sb.Append(" <properties>\n");
            foreach (var p in mapProps.Values) sb.Append("  ").Append(p).Append('\n');
            sb.Append(" </properties>\n");
        }
        sb.Append(" <tileset firstgid=\"1\" source=\"").Append(tileset).Append("\"/>\n");
        sb.Append(CultureInfo.InvariantCulture, $" <layer id=\"1\" name=\"Tiles\" width=\"{map.width}\" height=\"{map.height}\">\n");
        sb.Append("  <data encoding=\"csv\">\n");
        for (int y = map.height - 1; y >= 0; y--)
        {
            for (int x = 0; x < map.width; x++)
            {
                sb.Append(GidOf(map[new Cell(x, y)]).ToString(CultureInfo.InvariantCulture));
                if (x < map.width - 1 || y > 0) sb.Append(',');
            }
            sb.Append('\n');
        }
        sb.Append("</data>\n");
        sb.Append(" </layer>\n");
        sb.Append(" <objectgroup id=\"2\" name=\"Objects\">\n");
        sb.Append(objects);
        sb.Append(" </objectgroup>\n");
        sb.Append("</map>\n");
        return sb.ToString();
    }

    private static int GidOf(CellKind k) => k switch
    {
        CellKind.None => 0,
        CellKind.Lava => Lava,
        CellKind.Wall => Wall,
        CellKind.Target => Target,
        _ => Ground,
    };

    private static string NameOf(PieceKind k) => k switch
    {
        PieceKind.SpawnSwitch => "Holder",
        PieceKind.Switch => "Lever",
        PieceKind.Wall => "Door",
        PieceKind.Enemy => "Guard",
        _ => k.ToString(),
    };

    private static string TypeOf(PieceKind k) => k switch
    {
        PieceKind.SpawnSwitch => "SpawnPointSwitch",
        _ => k.ToString(),
    };

    private static string Prop(string name, string type, object value) =>
        string.Create(CultureInfo.InvariantCulture, $"<property name=\"{name}\" type=\"{type}\" value=\"{value}\"/>");

    private static void Obj(StringBuilder sb, int id, string name, string type, Cell c, int height, List<string>? props)
    {
        int x = c.x * TilePixels, y = (height - 1 - c.y) * TilePixels;
        string head = string.Create(CultureInfo.InvariantCulture, $"  <object id=\"{id}\" name=\"{name}\" type=\"{type}\" x=\"{x}\" y=\"{y}\" width=\"{TilePixels}\" height=\"{TilePixels}\"");
        if (props == null || props.Count == 0)
        {
            sb.Append(head).Append("/>\n");
            return;
        }
        sb.Append(head).Append(">\n   <properties>\n");
        foreach (var p in props) sb.Append("    ").Append(p).Append('\n');
        sb.Append("   </properties>\n  </object>\n");
    }
}
