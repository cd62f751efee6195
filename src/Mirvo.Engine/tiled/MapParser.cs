using System.Globalization;
using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>Reads a <c>&lt;map&gt;</c>: its tilesets first, then its layers, checking every gid resolves.</summary>
internal sealed class MapParser
{
    private readonly TiledXml x;
    private readonly int width;
    private readonly int height;
    private readonly List<TiledMapTileset> tilesets = new();
    private readonly Dictionary<int, int> objectLines = new();
    private readonly List<TiledTileLayer> tileLayers = new();
    private readonly List<TiledObjectGroup> objectGroups = new();

    private MapParser(TiledXml x, int width, int height)
    {
        this.x = x;
        this.width = width;
        this.height = height;
    }

    public static TiledMap Read(TiledXml x, XElement map, Func<string, string>? readExternal)
    {
        string orientation = x.Required(map, "orientation");
        if (orientation != "orthogonal")
            throw x.Error(map, $"the map is {orientation}; only orthogonal maps are supported");
        if (TiledXml.Optional(map, "infinite", "0") != "0")
            throw x.Error(map, "the map is infinite; only fixed-size maps are supported (untick Infinite in the map properties)");
        int width = x.RequiredInt(map, "width", 1);
        int height = x.RequiredInt(map, "height", 1);
        int tileWidth = x.RequiredInt(map, "tilewidth", 1);
        int tileHeight = x.RequiredInt(map, "tileheight", 1);
        // Every layer is the map's size, so this bounds what its data may unpack to.
        if (width > TmxReader.MaxMapSide || height > TmxReader.MaxMapSide)
            throw x.Error(map, $"the map is {width}x{height} tiles; a map may be at most {TmxReader.MaxMapSide}x{TmxReader.MaxMapSide}");

        var p = new MapParser(x, width, height);
        foreach (var t in map.Elements("tileset"))
        {
            int firstGid = x.RequiredInt(t, "firstgid", 1);
            string? source = t.Attribute("source")?.Value;
            var tileset = source != null ? TmxReader.ReadExternalTileset(x, t, source, readExternal) : TilesetParser.Read(x, t);
            p.tilesets.Add(new TiledMapTileset(firstGid, tileset, source));
        }
        p.ReadLayers(map, true, 1f);
        return new TiledMap(x.path, width, height, tileWidth, tileHeight, PropertyParser.Read(x, map), p.tilesets, p.tileLayers, p.objectGroups);
    }

    /// <summary>Collects layers in document order, walking into groups, which pass on their visibility and opacity.</summary>
    private void ReadLayers(XElement parent, bool visible, float opacity)
    {
        foreach (var e in parent.Elements())
        {
            string kind = e.Name.LocalName;
            if (kind is not ("layer" or "objectgroup" or "group")) continue;
            bool v = visible && x.OptionalFlag(e, "visible", true);
            float o = opacity * x.OptionalFloat(e, "opacity", 1f);
            if (kind == "layer") tileLayers.Add(TileLayer(e, v, o));
            else if (kind == "objectgroup") objectGroups.Add(ObjectGroup(e, v, o));
            else ReadLayers(e, v, o);
        }
    }

    private TiledTileLayer TileLayer(XElement e, bool visible, float opacity)
    {
        string name = TiledXml.Optional(e, "name");
        int layerWidth = x.RequiredInt(e, "width", 0);
        int layerHeight = x.RequiredInt(e, "height", 0);
        // Tiled writes every layer of a fixed-size map at the map's size; any other is a damaged file.
        if (layerWidth != width || layerHeight != height)
            throw x.Error(e, $"layer '{name}' is {layerWidth}x{layerHeight} tiles, but the map is {width}x{height}; every tile layer must cover the whole map");
        var data = e.Element("data") ?? throw x.Error(e, $"layer '{name}' has no <data>");
        var raw = TileDataDecoder.Decode(x, data, width, height, name);
        var layer = new TiledTileLayer(x.OptionalInt(e, "id", 0), name, width, height, visible, opacity, PropertyParser.Read(x, e), raw, tilesets);
        for (int i = 0; i < layer.gids.Length; i++)
        {
            uint gid = layer.gids[i];
            if (gid != 0 && TiledTileRef.Find(tilesets, gid) == null)
                throw x.Error(data, $"layer '{name}' cell ({i % width}, {i / width}) has gid {gid}, which is in no tileset");
        }
        return layer;
    }

    private TiledObjectGroup ObjectGroup(XElement e, bool visible, float opacity)
    {
        var objects = new List<TiledObject>();
        foreach (var o in e.Elements("object")) objects.Add(Object(o));
        return new TiledObjectGroup(x.OptionalInt(e, "id", 0), TiledXml.Optional(e, "name"), visible, opacity, PropertyParser.Read(x, e), objects);
    }

    private TiledObject Object(XElement o)
    {
        int id = x.RequiredInt(o, "id", 1);
        if (objectLines.TryGetValue(id, out int firstLine))
            throw x.Error(o, $"object id {id} is used twice (first on line {firstLine})");
        objectLines[id] = TiledXml.LineOf(o);
        // A template's values live in another file; reading the object without them would silently lose them.
        if (o.Attribute("template") is { } template)
            throw x.Error(o, $"object {id} uses the template '{template.Value}'; templates are not supported (detach it in Tiled)");

        uint rawGid = 0;
        TiledTileRef? tile = null;
        if (o.Attribute("gid") is { } g)
        {
            if (!uint.TryParse(g.Value, NumberStyles.None, CultureInfo.InvariantCulture, out rawGid))
                throw x.Error(g, $"object {id} has '{g.Value}' where a tile id belongs");
            uint gid = rawGid & ~TiledTileLayer.FlagMask;
            tile = TiledTileRef.Find(tilesets, gid);
            if (tile == null && gid != 0) throw x.Error(g, $"object {id} has gid {gid}, which is in no tileset");
        }
        return new TiledObject(
            id,
            TiledXml.Optional(o, "name"),
            o.Attribute("class")?.Value ?? TiledXml.Optional(o, "type"),
            x.OptionalFloat(o, "x", 0f),
            x.OptionalFloat(o, "y", 0f),
            x.OptionalFloat(o, "width", 0f),
            x.OptionalFloat(o, "height", 0f),
            x.OptionalFloat(o, "rotation", 0f),
            x.OptionalFlag(o, "visible", true),
            rawGid,
            tile,
            PropertyParser.Read(x, o));
    }
}
