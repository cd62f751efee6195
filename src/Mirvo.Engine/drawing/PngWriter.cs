/*
 * Encodes an array of float colours into a PNG byte array held in memory. Encode writes the
 * signature, then sends the header, the compressed rows and an empty end chunk through WriteChunk,
 * in the order PNG requires. WriteChunk frames each one with its length and a checksum, which Crc
 * computes from a table built once for the class.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Mirvo.Engine;

/// <summary>
/// Writes RGBA pictures as PNG files: the tileset picture the level editor shows
/// is drawn by the game's own art code and saved with this.
/// </summary>
public static class PngWriter
{
    private static readonly uint[] crcTable = MakeCrcTable();

    public static byte[] Encode(int width, int height, Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("The pixel count does not match the size.", nameof(pixels));
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);

        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        // Disposing the compressor writes its last block and checksum into raw, so raw is read
        // only after this block; leaveOpen keeps raw open past that.
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (int y = 0; y < height; y++)
            {
                row[0] = 0; // no filter
                for (int x = 0; x < width; x++)
                {
                    // Row 0 of pixels becomes the picture's top row, since PNG stores rows
                    // downwards.
                    var c = pixels[y * width + x];
                    int o = 1 + x * 4;
                    row[o] = ToByte(c.r);
                    row[o + 1] = ToByte(c.g);
                    row[o + 2] = ToByte(c.b);
                    row[o + 3] = ToByte(c.a);
                }
                z.Write(row);
            }
        }
        WriteChunk(png, "IDAT", raw.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Clamped after rounding, so 1.2 gives 306 and then 255, and a negative value gives 0.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    private static void WriteChunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the running value passes through
        // both calls and is inverted once at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    private static uint Crc(uint crc, byte[] data)
    {
        foreach (byte b in data) crc = crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    private static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
