using Mirvo.Engine.Tiled;

namespace Mirvo.Tests.Tiled;

public class TmxMapTests
{
    private readonly TiledMap level = TiledFixtures.Load("maps/level.tmx");

    [Fact]
    public void Map_header_and_tilesets_resolve_against_the_file_that_names_them()
    {
        Assert.Equal(TiledFixtures.PathOf("maps/level.tmx"), level.file);
        Assert.Equal((4, 3, 8, 8), (level.width, level.height, level.tileWidth, level.tileHeight));

        var terrain = level.tilesets[0];
        Assert.Equal((1, "../terrain.tsx"), (terrain.firstGid, terrain.source));
        Assert.Equal(Path.GetFullPath(TiledFixtures.PathOf("terrain.tsx")), terrain.tileset.file);
        // The sheet is named relative to the .tsx, which sits one folder above the map.
        Assert.Equal(Path.GetFullPath(TiledFixtures.PathOf("art/terrain.png")), terrain.tileset.image?.fullPath);
        Assert.Equal(("terrain", 8, 4, 32, 16), (terrain.tileset.name, terrain.tileset.tileCount, terrain.tileset.columns, terrain.tileset.image?.width, terrain.tileset.image?.height));

        var props = level.tilesets[1];
        Assert.Equal((9, null), (props.firstGid, props.source));
        Assert.Equal(Path.GetFullPath(TiledFixtures.PathOf("art/props.png")), props.tileset.image?.fullPath);
    }

    [Fact]
    public void Groups_are_flattened_in_document_order_passing_on_visibility_and_opacity()
    {
        Assert.Equal(["ground", "top"], level.tileLayers.Select(l => l.name));
        Assert.Equal(["things", "markers"], level.objectGroups.Select(g => g.name));

        var ground = level.tileLayers[0];
        var top = level.tileLayers[1];
        Assert.Equal((true, 1f), (ground.visible, ground.opacity));
        Assert.Equal((false, 0.5f), (top.visible, top.opacity));
        Assert.Equal(0.5f, level.objectGroups[0].opacity);
        Assert.Equal(1f, level.objectGroups[1].opacity);
        Assert.True(ground.properties.GetBool("collides"));
    }

    [Fact]
    public void Cells_resolve_to_tileset_local_id_and_class()
    {
        var ground = level.tileLayers[0];
        Assert.Equal("Wall", ground.TileAt(0, 0)?.className);
        Assert.True(ground.TileAt(0, 0)?.tile?.properties.GetBool("solid"));
        Assert.Equal("Floor", ground.TileAt(1, 1)?.className);
        Assert.Equal("Plate", ground.TileAt(2, 1)?.className);

        // Gid 10 is the second tile of the embedded set, which has no entry of its own.
        var crateTop = level.tileLayers[1].TileAt(3, 1);
        Assert.Equal(("props", 1, "", null), (crateTop?.tileset.name, crateTop?.localId, crateTop?.className, crateTop?.tile));
        Assert.Null(level.tileLayers[1].TileAt(0, 0));
        Assert.Equal("props", level.ResolveGid(0x8000_0009)?.tileset.name);
        Assert.Throws<ArgumentOutOfRangeException>(() => ground.GidAt(4, 0));
    }

    [Fact]
    public void Objects_keep_position_class_and_tile()
    {
        var things = level.objectGroups[0].objects;
        var crate = things[0];
        Assert.Equal((1, "crate", "Crate"), (crate.id, crate.name, crate.className));
        Assert.Equal((8f, 8f, 8f, 8f, 0u), (crate.x, crate.y, crate.width, crate.height, crate.gid));
        Assert.Null(crate.tile);
        Assert.True(crate.properties.GetBool("heavy"));

        var box = things[1];
        Assert.Equal((9u, TiledFlip.Horizontal, 90f), (box.gid, box.flip, box.rotation));
        Assert.Equal(("props", 0, "Crate"), (box.tile?.tileset.name, box.tile?.localId, box.tile?.className));

        var exit = level.FindObject(level.properties.GetObjectId("exit"));
        Assert.Equal(("exit", "Exit", false), (exit?.name, exit?.className, exit?.visible));
        Assert.Null(level.FindObject(level.properties.GetObjectId("nothing")));
    }

    [Theory]
    [InlineData("1.9", """class="Wall" """, "Wall")]
    [InlineData("1.10", """type="Wall" """, "Wall")]
    [InlineData("1.10", "", "")]
    public void Class_is_read_from_class_or_the_older_type_attribute(string version, string attribute, string expected)
    {
        var map = TiledFixtures.Parse($"""
            <?xml version="1.0" encoding="UTF-8"?>
            <map version="{version}" orientation="orthogonal" width="1" height="1" tilewidth="8" tileheight="8" infinite="0">
             <tileset firstgid="1" name="t" tilewidth="8" tileheight="8" tilecount="1" columns="1">
              <image source="t.png" width="8" height="8"/>
              <tile id="0" {attribute}/>
             </tileset>
             <layer id="1" name="l" width="1" height="1"><data encoding="csv">1</data></layer>
             <objectgroup id="2" name="o"><object id="1" {attribute} x="0" y="0"/></objectgroup>
            </map>
            """);

        Assert.Equal(expected, map.tileLayers[0].TileAt(0, 0)?.className);
        Assert.Equal(expected, map.objectGroups[0].objects[0].className);
    }

    [Fact]
    public void External_tileset_in_memory_is_asked_for_by_path_relative_to_the_map()
    {
        string asked = "";
        var map = TmxReader.ReadMapFromString("""
            <map orientation="orthogonal" width="1" height="1" tilewidth="8" tileheight="8">
             <tileset firstgid="1" source="../shared/t.tsx"/>
             <layer name="l" width="1" height="1"><data encoding="csv">1</data></layer>
            </map>
            """, "mem/maps/a.tmx", path =>
        {
            asked = path;
            return """<tileset name="t" tilewidth="8" tileheight="8" tilecount="1" columns="1"><image source="t.png" width="8" height="8"/></tileset>""";
        });

        Assert.Equal(Path.GetFullPath("mem/shared/t.tsx"), asked);
        Assert.Equal(Path.GetFullPath("mem/shared/t.png"), map.tilesets[0].tileset.image?.fullPath);
    }

    [Fact]
    public void Image_collection_ids_may_have_gaps()
    {
        static string Map(int gid) => $"""
            <map orientation="orthogonal" width="1" height="1" tilewidth="8" tileheight="8">
             <tileset firstgid="1" name="c" tilewidth="8" tileheight="8" tilecount="2" columns="0">
              <tile id="0"><image source="a.png" width="8" height="8"/></tile>
              <tile id="2" type="Goal"><image source="c.png" width="8" height="8"/></tile>
             </tileset>
             <layer name="l" width="1" height="1"><data encoding="csv">{gid}</data></layer>
            </map>
            """;

        var goal = TiledFixtures.Parse(Map(3)).tileLayers[0].TileAt(0, 0);
        Assert.Equal(("Goal", "c.png"), (goal?.className, goal?.tile?.image?.source));
        Assert.Contains("gid 2, which is in no tileset", Assert.Throws<TiledFormatException>(() => TiledFixtures.Parse(Map(2))).problem);
    }

    [Fact]
    public void Tileset_file_reads_on_its_own()
    {
        var tileset = TmxReader.ReadTileset(TiledFixtures.PathOf("terrain.tsx"));

        Assert.Equal(["Wall", "Floor", "Plate"], tileset.tiles.Select(t => t.className));
        Assert.Equal(TiledFixtures.PathOf("terrain.tsx"), tileset.file);
    }
}
