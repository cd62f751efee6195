using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Level;

/// <summary>A switch names its walls in Tiled as "wallsToDeactivate[0]", "wallsToDeactivate[1]", ...</summary>
public class WallListLoadingTests : IDisposable
{
    private readonly TiledTestFolder folder = new("walllist");
    private readonly MemoryLogSink log = new();

    public WallListLoadingTests()
    {
        folder.WriteTileset(TileNames.Ground);
        Log.AddThreadSink(log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        folder.Dispose();
    }

    // Start and player on (0, 0), walls 3, 4 and 5 on (2, 0), (3, 0) and (4, 0), the switch between.
    private string Write(string switchProperties, string wallProperties = "")
    {
        return folder.Write("L1.tmx", TiledXml.Map(5, 1, "1,1,1,1,1", $"""
              <object id="1" type="StartPoint" x="0" y="0" width="64" height="64"/>
              <object id="2" type="Player" x="0" y="0" width="64" height="64"/>
              <object id="3" name="w3" type="Wall" x="128" y="0" width="64" height="64"><properties>{wallProperties}</properties></object>
              <object id="4" name="w4" type="Wall" x="192" y="0" width="64" height="64"/>
              <object id="5" name="w5" type="Wall" x="256" y="0" width="64" height="64"/>
              <object id="6" type="Switch" x="64" y="0" width="64" height="64"><properties>{switchProperties}</properties></object>
            """));
    }

    private static string Ref(string name, int id) => $"""<property name="{name}" type="object" value="{id}"/>""";

    [Fact]
    public void The_entries_fill_the_list_in_the_order_of_their_indices()
    {
        // Out of order in the file, with a gap where a wall was deleted, and one left empty.
        string path = Write(Ref("wallsToDeactivate[3]", 3) + Ref("wallsToDeactivate[0]", 5) + Ref("wallsToDeactivate[1]", 4) + Ref("wallsToDeactivate[4]", 0));
        using var game = new TestGame();
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        game.catalog.Add("L1", () => loader.Open(path));
        game.Start("L1");
        game.host.Frames(1);

        Assert.Empty(log.Lines(LogLevel.Error));
        var sw = game.world.FindObjectOfType<SwitchObject>()!;
        Assert.Equal(new[] { "w5", "w4", "w3" }, sw.wallsToDeactivate.Select(w => w.gameObject.name));
    }

    public static TheoryData<string, string, string, string> Broken => new()
    {
        { "a dangling entry", Ref("wallsToDeactivate[0]", 42), "", "refers to object 42, which is not in the map" },
        { "an entry that is not a wall", Ref("wallsToDeactivate[0]", 4) + Ref("wallsToDeactivate[1]", 2), "", "\"wallsToDeactivate[1]\" must refer to a WallObject, but object 2 is a \"Player\"" },
        { "the list named without an index", Ref("wallsToDeactivate", 3), "", "SwitchObject.wallsToDeactivate is a list: name its entries \"wallsToDeactivate[0]\"" },
        { "an entry that is not a reference", """<property name="wallsToDeactivate[0]" value="w3"/>""", "", "the entries of SwitchObject.wallsToDeactivate are a reference to a WallObject" },
        { "an index with a leading zero", Ref("wallsToDeactivate[01]", 3), "", "\"wallsToDeactivate[01]\", which SwitchObject does not have" },
        { "an index on a field that is no list", "", """<property name="isFence[0]" type="bool" value="true"/>""", "WallObject.isFence is Boolean, not a list" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_wall_list_is_one_error_and_the_level_does_not_load(string why, string switchProperties, string wallProperties, string problem)
    {
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(null));
        Assert.Null(loader.Open(Write(switchProperties, wallProperties)));
        var errors = log.Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 1, $"{why}: {string.Join(" | ", errors)}");
        Assert.Contains(problem, errors[0], StringComparison.Ordinal);
    }
}
