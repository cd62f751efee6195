using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>
/// Reads Tiled maps (.tmx) and tilesets (.tsx). Anything wrong with the input
/// comes out as a <see cref="TiledFormatException"/> naming the file and line.
/// </summary>
public static class TmxReader
{
    /// <summary>
    /// The largest map or tileset file read. A 512x512 layer of flipped tiles as CSV
    /// is about 3 MiB; anything far past that is not a level.
    /// </summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    /// <summary>The most cells a map may have on a side; the largest level is far smaller, the benchmarks use 256.</summary>
    public const int MaxMapSide = 512;

    public static TiledMap ReadMap(string path)
    {
        var x = new TiledXml(path);
        string xml = TiledXml.ReadFile(path, x, "the file", out string sha256);
        var map = ReadMapFromString(xml, path, null);
        map.sha256 = sha256;
        return map;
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
