using Mirvo.Forge;
using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Tests.Forge;

public class ForgeTests
{
    // Every kind of piece: a guard, a floor switch with a raised and a lowered door,
    // a spawn-point switch, a portal pair (one end over lava), lava and a gap.
    private const string Everything = """
        lives: 2
        requires: lava,throw,enemy,switch,portal
        #  #  #  #  #  #  #  #  #
        #  P  .  .  #  .  .  G  #
        #  .  ~  .  W1 .  #  w1 #
        #  .  ~  S1 #  Ev #  .  #
        #  O1 .  _  .  .  H2 .  #
        #  .  .  .  W2 .  O1~ .  #
        #  #  #  #  #  #  #  #  #
        """;

    [Fact]
    public void A_sketch_reads_back_from_its_own_text_and_bad_cells_are_named()
    {
        var map = ForgeMap.Parse(Everything);
        Assert.Equal(map.Format(), ForgeMap.Parse(map.Format()).Format());
        Assert.Equal(new Mirvo.Engine.Cell(1, 5), map.start);

        var bad = Assert.Throws<FormatException>(() => ForgeMap.Parse("# # #\n# P Q\n# # #"));
        Assert.Contains("cell (2,1)", bad.Message);
        Assert.Contains("pairs", Assert.Throws<FormatException>(() => ForgeMap.Parse("# # # #\n# P O1 G\n# # # #")).Message);
        Assert.Contains("moves no wall", Assert.Throws<FormatException>(() => ForgeMap.Parse("# # # #\n# P S3 G\n# # # #")).Message);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(77)]
    public void Mutations_keep_the_map_a_level_the_rules_can_play(int seed)
    {
        var map = ForgeMap.Parse(Everything);
        var mutator = Mutator.For(map, seed);
        for (int i = 0; i < 300; i++)
        {
            map = mutator.Mutate(map);
            Assert.Null(map.Problem());
            // The outer ring stays as drawn.
            for (int x = 0; x < map.width; x++) Assert.Equal(Mirvo.Game.Rules.CellKind.Wall, map[new Mirvo.Engine.Cell(x, 0)]);
            var layout = map.Layout();
            var state = TurnState.Start(layout);
            new TurnRules(layout).Apply(ref state, Move.Step(Mirvo.Game.Player.Direction.RIGHT), new TurnEvents());
        }
    }

    [Fact]
    public void The_written_map_loads_in_the_game_and_plays_as_measured()
    {
        var map = ForgeMap.Parse(Everything);
        var measured = Measure.Of(map.Layout(), 200_000, whole: false);
        Assert.True(measured.winnable);
        string path = Path.Combine(Path.GetTempPath(), $"forge-{Guid.NewGuid():N}.tmx");
        try
        {
            File.WriteAllText(path, TmxWriter.Write(map, measured.fewest, Mirvo.Tests.Support.GameTileset.path));
            using var scenes = new LevelScenes();
            var played = Measure.Of(scenes.Load(path), 200_000, whole: false);
            Assert.Equal((measured.fewest, measured.reachable, measured.shortestWays), (played.fewest, played.reachable, played.shortestWays));
            Assert.Equal(measured.solution, played.solution);
            Assert.Equal(measured.fewest, FewestMovesProperty.Read(path));
            // The game's own idea of the level holds what the sketch declared.
            Assert.Contains("<property name=\"requires\" value=\"lava,throw,enemy,switch,portal\"/>", File.ReadAllText(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Each idea taken away: is the level still won as short without it?
    [Theory]
    // The corpse is the only bridge; without it a second life is no help.
    [InlineData("lives: 1\n# # # #\n# P ~ G\n# # # #", Idea.Corpse, true)]
    [InlineData("lives: 1\n# # # #\n# P ~ G\n# # # #", Idea.Lava, true)]
    // A portal beside a straight walk is idle.
    [InlineData("# # # # # #\n# P . . G #\n# O1 . O1 . #\n# # # # # #", Idea.Portal, false)]
    // The door needs its switch; the guard in the corner never meets the character.
    [InlineData("# # # # # #\n# P S1 W1 G #\n# # # # # #", Idea.Switch, true)]
    [InlineData("# # # # # # #\n# P . . G # #\n# # # # . E^ #\n# # # # # # #", Idea.Enemy, false)]
    [InlineData("lives: 0\n# # # # # #\n# P . W1 G #\n# # H1 # # #\n# # # # # #", Idea.SpawnSwitch, true)]
    [InlineData("lives: 0\n# # # # # #\n# P . W1 G #\n# # H1 # # #\n# # # # # #", Idea.Throw, true)]
    public void An_idea_is_needed_only_when_the_win_gets_longer_or_impossible_without_it(string sketch, Idea idea, bool needed)
    {
        var map = ForgeMap.Parse(sketch);
        map.requires = new() { idea };
        var a = Appraisal.Of(map, new ForgeTarget(1, 60, 100_000));
        Assert.True(a.whole.winnable);
        Assert.Equal(!needed, a.idle.Contains(idea));
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void The_same_seed_forges_the_same_map()
    {
        var sketch = ForgeMap.Parse(Everything);
        var target = new ForgeTarget(12, 20, 100_000);
        string Forged(int seed)
        {
            var f = new Mirvo.Forge.Forge(sketch, target, seed);
            f.Climb(12);
            return f.best.Format() + f.bestAppraisal.Describe();
        }
        Assert.Equal(Forged(5), Forged(5));
    }
}
