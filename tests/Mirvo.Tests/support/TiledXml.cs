using System.Text;

namespace Mirvo.Tests.Support;

/// <summary>The text of small Tiled files: square 64-pixel tiles, one tile layer and one object layer.</summary>
public static class TiledXml
{
    public const int CellPixels = 64;

    /// <summary>A tileset whose tile ids are the indices of <paramref name="types"/>; a null is a tile left without a name.</summary>
    public static string Tileset(params string?[] types)
    {
        var tiles = new StringBuilder();
        for (int i = 0; i < types.Length; i++)
        {
            if (types[i] != null) tiles.Append($" <tile id=\"{i}\" type=\"{types[i]}\"/>\n");
        }
        int count = types.Length;
        return $"""
            <?xml version="1.0" encoding="UTF-8"?>
            <tileset version="1.8" tiledversion="1.8.2" name="t" tilewidth="{CellPixels}" tileheight="{CellPixels}" tilecount="{count}" columns="{count}">
             <image source="none.png" width="{count * CellPixels}" height="{CellPixels}"/>
            {tiles}</tileset>
            """;
    }

    /// <summary>
    /// A map over one tileset, starting at tile id 1, so that 0 in <paramref name="csv"/>
    /// is an empty cell; <paramref name="properties"/> is the map's own properties element.
    /// </summary>
    public static string Map(int width, int height, string csv, string objects, string tileset = TiledTestFolder.TilesetFile, string properties = "", int nextObjectId = 100) => $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.8" tiledversion="1.8.2" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="{CellPixels}" tileheight="{CellPixels}" infinite="0" nextlayerid="3" nextobjectid="{nextObjectId}">
         {properties}
         <tileset firstgid="1" source="{tileset}"/>
         <layer id="1" name="Tiles" width="{width}" height="{height}">
          <data encoding="csv">
        {csv}
        </data>
         </layer>
         <objectgroup id="2" name="Objects">
        {objects}
         </objectgroup>
        </map>
        """;
}
