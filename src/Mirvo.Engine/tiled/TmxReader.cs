using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>
/// Reads Tiled maps (.tmx) and tilesets (.tsx). Anything wrong with the input
/// comes out as a <see cref="TiledFormatException"/> naming the file and line.
/// </summary>
public static class TmxReader
{
    public static TiledMap ReadMap(string path)
    {
        var x = new TiledXml(path);
        return ReadMapFromString(TiledXml.ReadFile(path, null, x, null, "the file"), path, null);
    }

    /// <summary>
    /// Reads a map held in memory. External tilesets are resolved against
    /// <paramref name="pathForMessages"/>'s folder and read with <paramref name="readExternal"/>
    /// (given the absolute path; from disk when null).
    /// </summary>
    public static TiledMap ReadMapFromString(string xml, string pathForMessages, Func<string, string>? readExternal = null)
    {
        var x = new TiledXml(pathForMessages);
        return MapParser.Read(x, x.Load(xml, "map"), readExternal);
    }

    public static TiledTileset ReadTileset(string path)
    {
        var x = new TiledXml(path);
        string xml = TiledXml.ReadFile(path, null, x, null, "the file");
        return TilesetParser.Read(x, x.Load(xml, "tileset"));
    }

    internal static TiledTileset ReadExternalTileset(TiledXml map, XElement reference, string source, Func<string, string>? readExternal)
    {
        string fullPath = map.Resolve(reference, source);
        string xml = TiledXml.ReadFile(fullPath, readExternal, map, reference, $"external tileset '{source}' ({fullPath})");
        var x = new TiledXml(fullPath);
        return TilesetParser.Read(x, x.Load(xml, "tileset"));
    }
}
