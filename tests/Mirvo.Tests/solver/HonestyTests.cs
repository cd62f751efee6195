using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game.Rules;

namespace Mirvo.Tests.Solver;

/// <summary>
/// Every level of the scene list is proved winnable, and its shortest solution and
/// seeded random play agree turn by turn between the rules and the real game.
/// </summary>
public class HonestyTests
{
    private const int RandomRuns = 20;
    private const int RandomLength = 30;

    public static TheoryData<string> SceneListLevels()
    {
        var data = new TheoryData<string>();
        var root = ResourceStore.FindContentRoot()!;
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(root, "data", "NOWRITE_curr_scenes_list.json")));
        foreach (var name in doc.RootElement.GetProperty("sceneNames").EnumerateArray())
        {
            if (name.GetString() is { } s && s != "Menu") data.Add(s);
        }
        return data;
    }

    private static string MapOf(string level) => Path.Combine(ResourceStore.FindContentRoot()!, "levels", level + ".tmx");

    [Trait("Category", "Slow")]
    [Theory]
    [MemberData(nameof(SceneListLevels))]
    public void The_level_is_proved_winnable_and_the_game_agrees_with_the_rules(string levelName)
    {
        var map = MapOf(levelName);
        // Solved (once a run, shared with the pace tests) on the layout a game of its own has
        // just started, before this game starts: a thread runs one world at a time.
        var solution = ShippedSolutions.For(map);
        using (var game = new GameReplay(map))
        {
            // The count the game reads from the map, for the won panel, is the solver's.
            Assert.True(game.gm.fewestMoves == solution.Count, $"{levelName}: the map's fewestMoves is {game.gm.fewestMoves}, the solver finds {solution.Count}; run the solver with --all --write-fewest");
            var end = ModelCheck.Replay(game, solution);
            Assert.Equal(Outcome.Won, end.outcome);
        }

        int seed = levelName.Aggregate(17, (h, c) => h * 31 + c);
        for (int run = 0; run < RandomRuns; run++) ModelCheck.RandomPlay(map, seed + run, RandomLength);
    }
}
