using Mirvo.Engine.Tiled;

namespace Mirvo.Tests.Tiled;

/// <summary>The hand-written maps under tests/fixtures/tiled, and in-memory maps for the error cases.</summary>
internal static class TiledFixtures
{
    public const string MemoryPath = "mem/level.tmx";

    public static string PathOf(string relative) => Path.Combine(AppContext.BaseDirectory, "fixtures", "tiled", relative);

    public static TiledMap Load(string relative) => TmxReader.ReadMap(PathOf(relative));

    /// <summary>Reads a map held in memory; an external tileset is looked up in <paramref name="files"/> by full path.</summary>
    public static TiledMap Parse(string xml, Dictionary<string, string>? files = null) =>
        TmxReader.ReadMapFromString(xml, MemoryPath, path => (files ?? new Dictionary<string, string>())[path]);

    /// <summary>A 3x2 map the way Tiled 1.10 writes it; the error cases each break one thing in it.</summary>
    public const string Valid = """
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" tiledversion="1.10.2" orientation="orthogonal" renderorder="right-down" width="3" height="2" tilewidth="8" tileheight="8" infinite="0" nextlayerid="3" nextobjectid="3">
         <tileset firstgid="1" name="t" tilewidth="8" tileheight="8" tilecount="6" columns="3">
          <image source="t.png" width="24" height="16"/>
         </tileset>
         <layer id="1" name="ground" width="3" height="2">
          <data encoding="csv">
        1,2,3,
        4,5,6
        </data>
         </layer>
         <objectgroup id="2" name="things">
          <object id="1" name="a" x="0" y="0"/>
          <object id="2" name="b" x="8" y="0">
           <properties>
            <property name="n" type="int" value="4"/>
           </properties>
          </object>
         </objectgroup>
        </map>
        """;

    /// <summary><see cref="Valid"/> with the first <paramref name="find"/> replaced; the case fails if it is not there.</summary>
    public static string ValidWith(string find, string replace)
    {
        int at = Valid.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"'{find}' is not in the template");
        return string.Concat(Valid.AsSpan(0, at), replace, Valid.AsSpan(at + find.Length));
    }
}
