using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Flow;

public class BrokenLevelTests : IDisposable
{
    private readonly TiledTestFolder files = new("levels");
    private readonly MemoryLogSink log = new();

    public BrokenLevelTests()
    {
        // A misspelt tile, and a third left without a name.
        files.WriteTileset(TileNames.Ground, "Lave", null);
        Log.AddThreadSink(log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        files.Dispose();
    }

    private string folder => files.path;

    /// <summary>Object kinds of a test's own: one with a reference to a start point, to break.</summary>
    private sealed class Linker : Component
    {
        public StartPointObject? target = null;
        public int steps = 0;
    }

    private const string StartAndPlayer = """
          <object id="1" type="StartPoint" x="64" y="0" width="64" height="64"/>
          <object id="2" type="Player" x="64" y="0" width="64" height="64"/>
        """;

    private static string PlayerWith(string properties) => $"""
          <object id="1" type="StartPoint" x="64" y="0" width="64" height="64"/>
          <object id="2" type="Player" x="64" y="0" width="64" height="64"><properties>{properties}</properties></object>
        """;

    private static string Map(string tiles = "1,1,1,\n1,1,1", string objects = StartAndPlayer, string mapProperties = "") =>
        TiledXml.Map(3, 2, tiles, objects, properties: mapProperties);

    /// <summary>A 10x5 map; its layer's data matches the layer's own size, which may then differ from the map's.</summary>
    private static string TenByFive(int layerCells = 50) => TiledXml.Map(10, 5, string.Join(",", Enumerable.Repeat("1", layerCells)), StartAndPlayer);

    /// <summary>The start point and player, and one more object of this class and box (x, y, width, height in pixels).</summary>
    private static string With(string type, string box, string startPoint = "x=\"64\" y=\"0\" width=\"64\" height=\"64\"") => $"""
          <object id="1" type="StartPoint" {startPoint}/>
          <object id="2" type="Player" x="64" y="0" width="64" height="64"/>
          <object id="3" type="{type}" {box}/>
        """;

    public static TheoryData<string, string, string> Broken => new()
    {
        { "an unknown tile name", Map(tiles: "1,2,1,\n1,1,1"), "is named \"Lave\", which is not a tile of the game" },
        { "a tile without a name", Map(tiles: "1,3,1,\n1,1,1"), "has no name" },
        { "an unknown object class", Map(objects: StartAndPlayer + """<object id="3" type="Goblin" x="0" y="0" width="64" height="64"/>"""), "\"Goblin\", which is not a kind of level object" },
        { "an object without a class", Map(objects: StartAndPlayer + """<object id="3" x="0" y="0" width="64" height="64"/>"""), "object 3 has no class" },
        { "an unknown property", Map(objects: StartAndPlayer + """<object id="3" type="Linker" x="0" y="0" width="64" height="64"><properties><property name="speed" type="int" value="2"/></properties></object>"""), "\"speed\", which Linker does not have" },
        { "a property of the wrong type", Map(objects: StartAndPlayer + """<object id="3" type="Linker" x="0" y="0" width="64" height="64"><properties><property name="steps" value="many"/></properties></object>"""), "Linker.steps is Int32" },
        { "a dangling object reference", Map(objects: StartAndPlayer + """<object id="3" type="Linker" x="0" y="0" width="64" height="64"><properties><property name="target" type="object" value="42"/></properties></object>"""), "refers to object 42, which is not in the map" },
        { "a reference to the wrong kind", Map(objects: StartAndPlayer + """<object id="3" type="Linker" x="0" y="0" width="64" height="64"><properties><property name="target" type="object" value="2"/></properties></object>"""), "must refer to a StartPointObject" },
        { "no start point", Map(objects: """<object id="2" type="Player" x="64" y="0" width="64" height="64"/>"""), "it has no StartPoint object" },
        { "no player", Map(objects: """<object id="1" type="StartPoint" x="64" y="0" width="64" height="64"/>"""), "it has no Player object" },
        { "two players", Map(objects: StartAndPlayer + """<object id="3" type="Player" x="0" y="0" width="64" height="64"/>"""), "it has 2 Player objects" },
        { "an unknown map property", Map(mapProperties: """<properties><property name="gravity" type="float" value="9.8"/></properties>"""), "\"gravity\", which GameManager does not have" },
        { "a level won in no moves", Map(mapProperties: """<properties><property name="fewestMoves" type="int" value="0"/></properties>"""), "\"fewestMoves\" is 0, but a level takes at least one move" },
        { "a misspelt idea", Map(mapProperties: """<properties><property name="requires" value="lava, lavva"/></properties>"""), "\"requires\" names the idea \"lavva\", which is none of: lava, corpse" },
        { "a 0x0 layer in a 10x5 map", TenByFive(0).Replace("name=\"Tiles\" width=\"10\" height=\"5\"", "name=\"Tiles\" width=\"0\" height=\"0\""), "layer 'Tiles' is 0x0 tiles, but the map is 10x5" },
        { "a 100000x100000 map holding a 10x5 layer", TenByFive().Replace("width=\"10\" height=\"5\" tilewidth", "width=\"100000\" height=\"100000\" tilewidth"), "the map is 100000x100000 tiles; a map may be at most 512x512" },
        // The map is 192x128 pixels; Tiled's y grows downwards, the game's rows upwards.
        { "a goal right of the map", Map(objects: With("Goal", "x=\"192\" y=\"0\" width=\"64\" height=\"64\"")), "object 3 is outside the 3x2 map: its centre is in column 3, row 0" },
        { "an enemy below the map", Map(objects: With("Enemy", "x=\"0\" y=\"128\" width=\"64\" height=\"64\"")), "object 3 is outside the 3x2 map: its centre is in column 0, row 2" },
        { "a spawn point above the map", Map(objects: With("SpawnPoint", "x=\"128\" y=\"-64\" width=\"64\" height=\"64\"")), "object 3 is outside the 3x2 map: its centre is in column 2, row -1" },
        { "a start point left of the map", Map(objects: With("Wall", "x=\"0\" y=\"0\" width=\"64\" height=\"64\"", startPoint: "x=\"-40\" y=\"70\" width=\"20\" height=\"20\"")), "object 1 is outside the 3x2 map: its centre is in column -1, row 1" },
        { "a portal marked on the map's right edge", Map(objects: With("Portal", "x=\"192\" y=\"64\"")), "object 3 is outside the 3x2 map: its centre is in column 3, row 1" },
        { "a camera far off the map", Map(objects: With("Camera", "x=\"64000\" y=\"0\"")), "object 3 is outside the 3x2 map: its centre is in column 1000, row 0" },
        { "a respawn after the enemies' wait", Map(objects: PlayerWith("""<property name="respawnTime" type="float" value="0.5"/>""")), "respawns after 0.5 s" },
        { "a throw farther than the keys aim", Map(objects: PlayerWith("""<property name="maxThrowDist" type="int" value="12"/>""")), "throws at most 12 cells" },
        { "more lives than the rules count", Map(objects: PlayerWith("""<property name="lives" type="int" value="300"/>""")), "has 300 lives" },
        { "a spawn point gone before the enemies have moved", Map(objects: StartAndPlayer + """<object id="3" type="SpawnPoint" x="0" y="0" width="64" height="64"><properties><property name="dissolveTime" type="float" value="0.5"/></properties></object>"""), "dissolves in 0.5 s" },
        { "a truncated file", Map()[..400], "cannot be loaded" },
        { "not a map at all", "level 1: walk right", "cannot be loaded" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_level_logs_one_error_naming_the_file_and_the_problem_and_loads_nothing(string why, string text, string problem)
    {
        string path = Path.Combine(folder, "broken.tmx");
        File.WriteAllText(path, text);
        var vocabulary = MirvoGame.CreateVocabulary();
        vocabulary.Register(new LevelObjectKind("Linker", typeof(Linker), "a test kind"));
        var loader = new LevelLoader(vocabulary, TilePalette.FromTileset(null));

        var builder = loader.Open(path);

        Assert.Null(builder);
        var errors = log.Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 1, $"{why}: {string.Join(" | ", errors)}");
        Assert.Contains(path, errors[0], StringComparison.Ordinal);
        Assert.Contains(problem, errors[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_valid_map_places_objects_on_their_cells_and_flips_rows_so_up_is_up()
    {
        string path = Path.Combine(folder, "fine.tmx");
        // The start point sits off-centre inside cell (1, 1); the marker is not snapped.
        File.WriteAllText(path, Map(tiles: "1,1,1,\n1,0,1", objects: """
              <object id="1" type="StartPoint" x="70" y="10" width="20" height="20"/>
              <object id="2" type="Player" x="64" y="0" width="64" height="64"/>
            """));
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        game.catalog.Add("L1", () => loader.Open(path));
        game.Start("Menu");
        game.gm.LoadScene("L1", true, true);
        game.host.Frames(2);

        var gm = game.gm;
        Assert.Equal(new Cell(1, 1), gm.startPoint!.tilePosition);
        Assert.Equal(1.25f, gm.startPoint.transform.position.X, 3);
        Assert.Equal(new Cell(1, 1), gm.player!.playerPos);
        // Tiled's top row is the grid's highest; the empty cell is bottom middle.
        Assert.Null(gm.tilemap!.TileAt(new Cell(1, 0)));
        Assert.NotNull(gm.tilemap.TileAt(new Cell(1, 1)));
        Assert.Equal(new CellRange(new Cell(0, 0, 0), new Cell(3, 2, 1)), gm.tilemap.UsedCellRange());
    }

    [Fact]
    public void Objects_on_the_edge_cells_open_a_tile_object_is_placed_by_its_bottom_edge()
    {
        string path = Path.Combine(folder, "edges.tmx");
        // Top-left and bottom-right boxes, a switch marked at the last pixel, and a tile object whose box rests on the map's bottom.
        File.WriteAllText(path, Map(objects: StartAndPlayer + """
              <object id="3" type="Goal" x="0" y="0" width="64" height="64"/>
              <object id="4" type="Goal" x="128" y="64" width="64" height="64"/>
              <object id="5" type="Switch" x="191.9" y="127.9"/>
              <object id="6" type="Enemy" gid="1" x="128" y="128" width="64" height="64"/>
            """));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));

        Assert.NotNull(loader.Open(path));
        Assert.Empty(log.Lines(LogLevel.Error));
    }

    public static TheoryData<string, string?, string> Unopenable => new()
    {
        { "gone.tmx", null, "gone.tmx: the file does not exist" },
        { "broken.tmx", Map(objects: ""), "broken.tmx: it has no StartPoint object" },
        { "broken.tmx", Map().Replace("name=\"Tiles\" width=\"3\"", "name=\"Tiles\" width=\"2\""), "broken.tmx:5: layer 'Tiles' is 2x2 tiles, but the map is 3x2; every tile layer must cover the whole map" },
    };

    [Theory]
    [MemberData(nameof(Unopenable))]
    public void A_level_that_cannot_be_opened_fails_its_load_with_the_problem_for_the_screen(string file, string? text, string error)
    {
        string path = Path.Combine(folder, file);
        if (text != null) File.WriteAllText(path, text);
        using var game = new TestGame();
        TiledScenes.Add(game, path);
        game.Start("Menu");

        var op = game.world.scenes.LoadSceneAsync(TiledScenes.Level);
        game.host.Frames(2);

        Assert.True(op.isDone && op.failed);
        Assert.Equal(error, op.error);
        // The log keeps the full path.
        Assert.True(game.host.log.Contains(LogLevel.Error, $"The level \"{path}\" cannot be loaded"));
    }

    [Fact]
    public void Loading_a_broken_level_from_the_game_goes_back_to_the_menu()
    {
        string path = Path.Combine(folder, "broken.tmx");
        File.WriteAllText(path, Map(objects: ""));
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        game.catalog.Add("L1", () => loader.Open(path));
        game.Start("Menu");
        game.gm.LoadScene("L1", true, true);
        game.host.Frames(4);

        Assert.Equal("Menu", game.world.scenes.activeScene.name);
        Assert.Equal(GameState.Running, game.gm.gameState);
        Assert.Null(game.gm.loadRoutine);
        Assert.True(game.host.log.Contains(LogLevel.Error, "it has no StartPoint object"));
    }
}
