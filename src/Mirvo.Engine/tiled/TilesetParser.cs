using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>Reads a <c>&lt;tileset&gt;</c> element, whether it is a .tsx root or embedded in a map.</summary>
internal static class TilesetParser
{
    public static TiledTileset Read(TiledXml x, XElement e)
    {
        var tiles = new List<TiledTile>();
        foreach (var t in e.Elements("tile"))
        {
            int id = x.RequiredInt(t, "id", 0);
            // Only Tiled 1.9 writes "class" here; older files and 1.10 on write "type".
            string className = t.Attribute("class")?.Value ?? TiledXml.Optional(t, "type");
            tiles.Add(new TiledTile(id, className, PropertyParser.Read(x, t), ReadImage(x, t)));
        }
        return new TiledTileset(
            x.path,
            TiledXml.Optional(e, "name"),
            x.RequiredInt(e, "tilewidth", 1),
            x.RequiredInt(e, "tileheight", 1),
            x.RequiredInt(e, "tilecount", 0),
            x.RequiredInt(e, "columns", 0),
            x.OptionalInt(e, "spacing", 0, 0),
            x.OptionalInt(e, "margin", 0, 0),
            ReadImage(x, e),
            PropertyParser.Read(x, e),
            tiles);
    }

    private static TiledImage? ReadImage(TiledXml x, XElement owner)
    {
        var image = owner.Element("image");
        if (image == null) return null;
        string source = x.Required(image, "source");
        return new TiledImage(source, x.Resolve(image, source), x.OptionalInt(image, "width", 0, 0), x.OptionalInt(image, "height", 0, 0));
    }
}
