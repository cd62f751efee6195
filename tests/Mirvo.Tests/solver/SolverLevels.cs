using Mirvo.Tests.Support;

namespace Mirvo.Tests.Solver;

/// <summary>
/// Tiny level maps drawn as text, top row first, written as real map files: <c>.</c>
/// ground, <c>L</c> lava, <c>#</c> a wall tile, a space for no tile, <c>@</c> the
/// character on its start point, <c>s</c> a placed spawn point, <c>G</c> the goal,
/// <c>^ v &lt; &gt;</c> enemies by their first step, <c>1</c>↔<c>2</c> and <c>3</c>↔<c>4</c>
/// linked portals, <c>A</c> a switch moving the raised walls <c>a</c>, <c>B</c> one moving
/// the lowered walls <c>b</c>, <c>P</c> a spawn-point switch moving the raised walls <c>p</c>.
/// </summary>
public sealed class SolverLevels : IDisposable
{
    private readonly TiledTestFolder folder = new("solver");
    private int written;

    public string Write(int lives, params string[] rows) => WriteWithPlayer(lives, "", rows);

    /// <param name="playerProperties">More of the character's designer fields, as Tiled property elements.</param>
    public string WriteWithPlayer(int lives, string playerProperties, params string[] rows)
    {
        string lifeCount = $"""<property name="lives" type="int" value="{lives}"/>""" + playerProperties;
        var level = new TextLevel(rows)
            .Add(".", GameTileset.Ground)
            .Add("L", GameTileset.Lava)
            .Add("#", GameTileset.Wall)
            .Add("@", GameTileset.Ground, new TextObject("StartPoint"), new TextObject("Player", properties: () => lifeCount))
            .Add("s", GameTileset.Ground, new TextObject("SpawnPoint"))
            .Add("G", GameTileset.Ground, new TextObject("Goal"));
        foreach (var (symbol, dir) in new[] { ('^', "UP"), ('v', "DOWN"), ('<', "LEFT"), ('>', "RIGHT") })
        {
            string walk = $"""<property name="startWalkDirection" value="{dir}"/>""";
            level.Add(symbol.ToString(), GameTileset.Ground, new TextObject("Enemy", properties: () => walk));
        }
        foreach (var (portal, partner) in new[] { ('1', '2'), ('2', '1'), ('3', '4'), ('4', '3') })
        {
            level.Add(portal.ToString(), GameTileset.Ground, new TextObject("Portal", properties: () =>
                level.IdsOf(partner) is [int id, ..] ? $"""<property name="targetPortal" type="object" value="{id}"/>""" : ""));
        }
        foreach (var (sw, type) in new[] { ('A', "Switch"), ('B', "Switch"), ('P', "SpawnPointSwitch") })
        {
            char walls = char.ToLowerInvariant(sw);
            level.Add(sw.ToString(), GameTileset.Ground, new TextObject(type, properties: () =>
                string.Concat(level.IdsOf(walls).Select((id, i) => $"""<property name="wallsToDeactivate[{i}]" type="object" value="{id}"/>"""))));
        }
        level.Add("a", GameTileset.Ground, new TextObject("Wall"));
        level.Add("p", GameTileset.Ground, new TextObject("Wall"));
        level.Add("b", GameTileset.Ground, new TextObject("Wall", properties: () => """<property name="startsLowered" type="bool" value="true"/>"""));
        return folder.Write($"level{written++}.tmx", level.Map(GameTileset.path));
    }

    public string Write(params string[] rows) => Write(3, rows);

    public void Dispose() => folder.Dispose();
}
