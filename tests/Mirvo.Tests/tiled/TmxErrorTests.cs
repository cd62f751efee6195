using System.IO.Compression;
using Mirvo.Engine.Tiled;

namespace Mirvo.Tests.Tiled;

public class TmxErrorTests
{
    private const string Csv = "encoding=\"csv\">\n1,2,3,\n4,5,6\n";

    private static string Base64(byte[] bytes) => Convert.ToBase64String(bytes);

    private static byte[] Zlib(byte[] bytes)
    {
        using var output = new MemoryStream();
        using (var z = new ZLibStream(output, CompressionLevel.Optimal)) z.Write(bytes);
        return output.ToArray();
    }

    private static readonly byte[] junk = "these bytes are not compressed"u8.ToArray();

    /// <summary>What to replace in the valid template, the problem expected, and its line (null: any known line).</summary>
    public static TheoryData<string?, string, string, int?> Broken => new()
    {
        { null, "this is not a map", "not well-formed XML", 1 },
        { "</map>", "", "not well-formed XML", null },
        { null, "<tileset name=\"t\"/>", "the root element is <tileset>, expected <map>", 1 },
        { "orientation=\"orthogonal\"", "orientation=\"isometric\"", "the map is isometric; only orthogonal maps are supported", 2 },
        { "infinite=\"0\"", "infinite=\"1\"", "the map is infinite", 2 },
        { "tilewidth=\"8\" tileheight=\"8\" infinite", "tileheight=\"8\" infinite", "<map> is missing the required attribute 'tilewidth'", 2 },
        { "tilewidth=\"8\" tileheight=\"8\" infinite", "tilewidth=\"8\" tileheight=\"0\" infinite", "attribute 'tileheight' of <map> must be at least 1, not 0", 2 },
        { "width=\"3\" height=\"2\" tilewidth", "width=\"513\" height=\"2\" tilewidth", "the map is 513x2 tiles; a map may be at most 512x512", 2 },
        { "width=\"3\" height=\"2\">", "width=\"3\" height=\"1\">", "layer 'ground' is 3x1 tiles, but the map is 3x2; every tile layer must cover the whole map", 6 },
        { "tilecount=\"6\" ", "", "<tileset> 't' is missing the required attribute 'tilecount'", 3 },
        { "width=\"3\" height=\"2\" tilewidth", "width=\"3x\" height=\"2\" tilewidth", "attribute 'width' of <map> is not a whole number: '3x'", 2 },
        { "firstgid=\"1\"", "firstgid=\"0\"", "attribute 'firstgid' of <tileset> 't' must be at least 1, not 0", 3 },
        { "name=\"ground\"", "name=\"ground\" visible=\"yes\"", "attribute 'visible' of <layer> 'ground' must be 0 or 1, not 'yes'", 6 },
        { "4,5,6", "4,5", "layer 'ground' has 5 tiles, expected 3x2 = 6", 7 },
        { "4,5,6", "4,x,6", "layer 'ground' has 'x' where a tile id belongs", 7 },
        { "4,5,6", "4,5,7", "layer 'ground' cell (2, 1) has gid 7, which is in no tileset", 7 },
        { Csv, "encoding=\"base64\">@@@@", "layer 'ground' has data that is not valid base64", 7 },
        { Csv, $"encoding=\"base64\">{Base64([1, 0, 0, 0, 2])}", "layer 'ground' has 5 bytes of tile data", 7 },
        { Csv, $"encoding=\"base64\" compression=\"zlib\">{Base64(junk)}", "layer 'ground' has zlib data that cannot be decompressed", 7 },
        { Csv, $"encoding=\"base64\" compression=\"gzip\">{Base64(Zlib(new byte[24]))}", "layer 'ground' has gzip data that cannot be decompressed", 7 },
        // A zlib header asking for a preset dictionary: the decompressor throws an IOException, not InvalidDataException.
        { Csv, $"encoding=\"base64\" compression=\"zlib\">{Base64([0x78, 0xBB, 0, 0, 0, 1])}", "layer 'ground' has zlib data that cannot be decompressed", 7 },
        { Csv, $"encoding=\"base64\" compression=\"zstd\">{Base64(junk)}", "layer 'ground' uses zstd compression, which is not supported", 7 },
        { Csv, $"encoding=\"base64\" compression=\"lz4\">{Base64(junk)}", "layer 'ground' has the unknown compression 'lz4'", 7 },
        { Csv, "encoding=\"hex\">00", "layer 'ground' has the unknown encoding 'hex'", 7 },
        { Csv, "encoding=\"csv\"><chunk x=\"0\" y=\"0\" width=\"3\" height=\"2\">1,2,3,4,5,6</chunk>", "layer 'ground' is stored in chunks", 7 },
        { "<object id=\"1\" name=\"a\"", "<object name=\"a\"", "<object> 'a' is missing the required attribute 'id'", 13 },
        { "name=\"a\" x=", "name=\"a\" gid=\"7\" x=", "object 1 has gid 7, which is in no tileset", 13 },
        { "name=\"a\" x=", "name=\"a\" template=\"crate.tx\" x=", "object 1 uses the template 'crate.tx'; templates are not supported", 13 },
        { "id=\"2\" name=\"b\"", "id=\"1\" name=\"b\"", "object id 1 is used twice (first on line 13)", 14 },
        { "type=\"int\" value=\"4\"", "type=\"vector\" value=\"4\"", "property 'n' has the unknown type 'vector'", 16 },
        { "type=\"int\" value=\"4\"", "type=\"int\" value=\"four\"", "property 'n' is not a whole number: 'four'", 16 },
        { "type=\"int\" value=\"4\"", "type=\"float\" value=\"1,5\"", "property 'n' is not a number: '1,5'", 16 },
        { "type=\"int\" value=\"4\"", "type=\"bool\" value=\"yes\"", "property 'n' is not true or false: 'yes'", 16 },
        { "type=\"int\" value=\"4\"", "type=\"color\" value=\"red\"", "property 'n' is not a colour", 16 },
        { "type=\"int\" value=\"4\"", "type=\"object\" value=\"-1\"", "property 'n' is not an object id: '-1'", 16 },
        { "value=\"4\"/>", "value=\"4\"/><property name=\"n\" value=\"again\"/>", "<object> 'b' has the property 'n' twice", 16 },
        { "<tileset firstgid=\"1\"", "<tileset firstgid=\"7\" source=\"gone.tsx\"/><tileset firstgid=\"1\"", "external tileset 'gone.tsx' (", 3 },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Broken_input_names_the_file_line_and_problem(string? find, string replace, string problem, int? line)
    {
        string xml = find == null ? replace : TiledFixtures.ValidWith(find, replace);

        var e = Assert.Throws<TiledFormatException>(() => TiledFixtures.Parse(xml));

        Assert.Contains(problem, e.problem);
        Assert.Equal(TiledFixtures.MemoryPath, e.file);
        Assert.StartsWith($"{TiledFixtures.MemoryPath}:{e.line}: ", e.Message);
        if (line.HasValue) Assert.Equal(line.Value, e.line);
        else Assert.True(e.line > 0);
    }

    [Theory]
    [InlineData("zlib")]
    [InlineData("gzip")]
    public void Data_that_unpacks_far_past_its_layer_is_refused_after_the_layer_without_unpacking_the_rest(string compression)
    {
        // 32 MiB of zeros packs into about 32 KiB; the layer's six tiles take 24 bytes.
        using var packed = new MemoryStream();
        using (Stream pack = compression == "zlib" ? new ZLibStream(packed, CompressionLevel.SmallestSize) : new GZipStream(packed, CompressionLevel.SmallestSize))
        {
            var zeros = new byte[1 << 20];
            for (int i = 0; i < 32; i++) pack.Write(zeros);
        }
        string xml = TiledFixtures.ValidWith(Csv, $"encoding=\"base64\" compression=\"{compression}\">{Base64(packed.ToArray())}");

        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TiledFormatException>(() => TiledFixtures.Parse(xml));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal($"layer 'ground' has {compression} data that unpacks to more than the 24 bytes of its 6 tiles", e.problem);
        Assert.True(allocated < 4 << 20, $"reading the map allocated {allocated} bytes");
    }

    [Fact]
    public void Template_itself_is_valid()
    {
        var map = TiledFixtures.Parse(TiledFixtures.Valid);
        Assert.Equal(4, map.objectGroups[0].objects[1].properties.GetInt("n"));
    }

    [Fact]
    public void Missing_map_file_is_named_as_given()
    {
        string path = TiledFixtures.PathOf("maps/no-such-level.tmx");

        var e = Assert.Throws<TiledFormatException>(() => TmxReader.ReadMap(path));

        Assert.Equal($"{path}: the file does not exist", e.Message);
    }

    [Fact]
    public void Missing_external_tileset_on_disk_names_the_map_line_and_the_tsx()
    {
        string mapPath = TiledFixtures.PathOf("maps/draft.tmx");
        string xml = """
            <map orientation="orthogonal" width="1" height="1" tilewidth="8" tileheight="8">
             <tileset firstgid="1" source="../missing.tsx"/>
            </map>
            """;

        var e = Assert.Throws<TiledFormatException>(() => TmxReader.ReadMapFromString(xml, mapPath));

        Assert.Equal((mapPath, 2), (e.file, e.line));
        Assert.Contains($"external tileset '../missing.tsx' ({Path.GetFullPath(TiledFixtures.PathOf("missing.tsx"))}) does not exist", e.Message);
    }

    [Fact]
    public void Problem_inside_an_external_tileset_names_the_tsx()
    {
        string xml = TiledFixtures.ValidWith("<tileset firstgid=\"1\"", "<tileset firstgid=\"7\" source=\"bad.tsx\"/><tileset firstgid=\"1\"");
        string tsx = Path.GetFullPath("mem/bad.tsx");
        var files = new Dictionary<string, string> { [tsx] = "<tileset name=\"bad\"\n tilewidth=\"wide\" tileheight=\"8\" tilecount=\"1\" columns=\"1\"/>" };

        var e = Assert.Throws<TiledFormatException>(() => TiledFixtures.Parse(xml, files));

        Assert.Equal((tsx, 2), (e.file, e.line));
        Assert.Contains("attribute 'tilewidth' of <tileset> 'bad' is not a whole number: 'wide'", e.problem);
    }

    [Fact]
    public void Map_read_as_tileset_is_the_wrong_root()
    {
        string path = TiledFixtures.PathOf("maps/level.tmx");

        var e = Assert.Throws<TiledFormatException>(() => TmxReader.ReadTileset(path));

        Assert.Equal($"{path}:2: the root element is <map>, expected <tileset>", e.Message);
    }
}
