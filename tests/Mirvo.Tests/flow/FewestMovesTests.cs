using Mirvo.Engine.Tiled;
using Mirvo.Game.Rules;
using Mirvo.Solver;
using Mirvo.Tests.Solver;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Flow;

/// <summary>The map property the solver writes and checks, and the game reads.</summary>
public class FewestMovesTests : IDisposable
{
    private readonly SolverLevels levels = new();

    public void Dispose() => levels.Dispose();

    [Fact]
    public void The_check_catches_a_missing_or_wrong_count_and_the_game_reads_the_written_one()
    {
        string map = levels.Write("@.L.G");
        int found;
        using (var scenes = new LevelScenes()) found = new LevelSearch(scenes.Load(map)).Solve().solution.Count;
        Assert.Equal(4, found);

        Assert.Null(FewestMovesProperty.Read(map));
        // A single map may go without; every shipped level (--all) must have it.
        Assert.Null(FewestMovesProperty.Problem(null, found, required: false));
        Assert.Contains("has no fewestMoves", FewestMovesProperty.Problem(null, found, required: true));

        FewestMovesProperty.Write(map, found + 1);
        Assert.Contains("fewestMoves is 5, but the solver finds 4", FewestMovesProperty.Problem(FewestMovesProperty.Read(map), found, required: true));

        FewestMovesProperty.Write(map, found);
        Assert.Null(FewestMovesProperty.Problem(FewestMovesProperty.Read(map), found, required: true));
        // Entered from the menu, as a player does: the level's own manager hands the count over.
        using var game = new TestGame();
        TiledScenes.Add(game, map, GameTileset.path);
        game.Start("Menu");
        Assert.Equal(0, game.gm.fewestMoves);
        TiledScenes.LoadFromMenu(game);
        Assert.Equal(found, game.gm.fewestMoves);
    }

    private const string Head = """
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.8" orientation="orthogonal" renderorder="right-down" width="1" height="1" tilewidth="64" tileheight="64" infinite="0">
        """;

    private const string Body = """
         <layer id="1" name="Tiles" width="1" height="1">
          <data encoding="csv">
        0
        </data>
         </layer>
        </map>
        """;

    public static TheoryData<string, string, string> Maps => new()
    {
        // The map's head before the layer, and the same head as the edit must leave it.
        { "no properties", "", " <properties>\n  <property name=\"fewestMoves\" type=\"int\" value=\"9\"/>\n </properties>\n" },
        {
            "others before and after it in name order",
            " <properties>\n  <property name=\"a\" value=\"x\"/>\n  <property name=\"nextLevelToLoad\" value=\"default\"/>\n </properties>\n",
            " <properties>\n  <property name=\"a\" value=\"x\"/>\n  <property name=\"fewestMoves\" type=\"int\" value=\"9\"/>\n  <property name=\"nextLevelToLoad\" value=\"default\"/>\n </properties>\n"
        },
        {
            "an old count",
            " <properties>\n  <property name=\"fewestMoves\" type=\"int\" value=\"12\"/>\n  <property name=\"timeoutTime\" type=\"float\" value=\"30\"/>\n </properties>\n",
            " <properties>\n  <property name=\"fewestMoves\" type=\"int\" value=\"9\"/>\n  <property name=\"timeoutTime\" type=\"float\" value=\"30\"/>\n </properties>\n"
        },
        {
            "editor settings first, and an object's own fewestMoves left alone",
            " <editorsettings>\n  <export format=\"tmx\"/>\n </editorsettings>\n",
            " <editorsettings>\n  <export format=\"tmx\"/>\n </editorsettings>\n <properties>\n  <property name=\"fewestMoves\" type=\"int\" value=\"9\"/>\n </properties>\n"
        },
    };

    [Theory]
    [MemberData(nameof(Maps))]
    public void Writing_the_count_changes_only_its_own_lines(string why, string head, string expected)
    {
        string objects = why.Contains("object", StringComparison.Ordinal)
            ? " <objectgroup id=\"2\" name=\"Objects\">\n  <object id=\"1\" x=\"0\" y=\"0\"><properties><property name=\"fewestMoves\" type=\"int\" value=\"3\"/></properties></object>\n </objectgroup>\n"
            : "";
        string body = objects.Length == 0 ? Body : Body.Replace("</map>", objects + "</map>", StringComparison.Ordinal);
        string edited = FewestMovesProperty.WithProperty(Head + "\n" + head + body, 9);

        Assert.Equal(Head + "\n" + expected + body, edited);
        Assert.Equal(9, TmxReader.ReadMapFromString(edited, "edited.tmx").properties.GetInt("fewestMoves"));
    }
}
