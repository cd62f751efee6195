using System.Buffers.Binary;
using System.Globalization;
using System.IO.Compression;
using System.Xml.Linq;

namespace Mirvo.Engine.Tiled;

/// <summary>Turns a layer's <c>&lt;data&gt;</c> into width*height raw gids, flags still set.</summary>
internal static class TileDataDecoder
{
    public static uint[] Decode(TiledXml x, XElement data, int width, int height, string layer)
    {
        if (data.Element("chunk") != null)
            throw x.Error(data, $"layer '{layer}' is stored in chunks, as infinite maps are; infinite maps are not supported");
        long expected = (long)width * height;
        string encoding = TiledXml.Optional(data, "encoding");
        string compression = TiledXml.Optional(data, "compression");
        if (compression.Length > 0 && encoding != "base64")
            throw x.Error(data, $"layer '{layer}' has compression '{compression}' without base64 encoding");

        uint[] gids = encoding switch
        {
            "csv" => Csv(x, data, layer),
            "base64" => FromBytes(x, data, layer, Decompress(x, data, layer, compression, Base64(x, data, layer), expected * 4)),
            // Tiled's oldest format: one <tile gid=".."/> per cell.
            "" => data.Elements("tile").Select(t => ParseGid(x, t, TiledXml.Optional(t, "gid", "0"), layer)).ToArray(),
            _ => throw x.Error(data, $"layer '{layer}' has the unknown encoding '{encoding}' (expected csv or base64)"),
        };
        if (gids.Length != expected)
            throw x.Error(data, $"layer '{layer}' has {gids.Length} tiles, expected {width}x{height} = {expected}");
        return gids;
    }

    private static uint[] Csv(TiledXml x, XElement data, string layer)
    {
        // Tiled ends every row but the last with a comma, so empty entries are only line ends.
        return data.Value.Split(',')
            .Select(s => s.Trim())
            .Where(s => s.Length > 0)
            .Select(s => ParseGid(x, data, s, layer))
            .ToArray();
    }

    private static uint ParseGid(TiledXml x, XObject at, string text, string layer) =>
        uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out uint gid)
            ? gid
            : throw x.Error(at, $"layer '{layer}' has '{text}' where a tile id belongs");

    private static byte[] Base64(TiledXml x, XElement data, string layer)
    {
        try
        {
            return Convert.FromBase64String(data.Value.Trim());
        }
        catch (FormatException e)
        {
            throw x.Error(data, $"layer '{layer}' has data that is not valid base64", e);
        }
    }

    /// <summary>
    /// Unpacks at most one byte more than the layer's cells take, so a stream that
    /// would inflate to gigabytes is refused after a few bytes instead.
    /// </summary>
    private static byte[] Decompress(TiledXml x, XElement data, string layer, string compression, byte[] bytes, long expected)
    {
        if (compression.Length == 0) return bytes;
        if (compression == "zstd")
            throw x.Error(data, $"layer '{layer}' uses zstd compression, which is not supported; save it as CSV, or base64 with zlib or gzip");
        try
        {
            using var input = new MemoryStream(bytes);
            using Stream unpack = compression switch
            {
                "zlib" => new ZLibStream(input, CompressionMode.Decompress),
                "gzip" => new GZipStream(input, CompressionMode.Decompress),
                _ => throw x.Error(data, $"layer '{layer}' has the unknown compression '{compression}' (expected zlib or gzip)"),
            };
            var output = new byte[expected + 1];
            int total = 0;
            while (total < output.Length)
            {
                int n = unpack.Read(output, total, output.Length - total);
                if (n == 0) break;
                total += n;
            }
            if (total > expected)
                throw x.Error(data, $"layer '{layer}' has {compression} data that unpacks to more than the {expected} bytes of its {expected / 4} tiles");
            Array.Resize(ref output, total);
            return output;
        }
        // Damaged data shows as InvalidDataException, and some of it (a stream asking for a preset dictionary) as a ZLibException, an IOException.
        catch (Exception e) when (e is InvalidDataException or IOException)
        {
            throw x.Error(data, $"layer '{layer}' has {compression} data that cannot be decompressed: {e.Message}", e);
        }
    }

    private static uint[] FromBytes(TiledXml x, XElement data, string layer, byte[] bytes)
    {
        if (bytes.Length % 4 != 0)
            throw x.Error(data, $"layer '{layer}' has {bytes.Length} bytes of tile data, not a whole number of 4-byte tile ids");
        var gids = new uint[bytes.Length / 4];
        for (int i = 0; i < gids.Length; i++) gids[i] = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(i * 4));
        return gids;
    }
}
