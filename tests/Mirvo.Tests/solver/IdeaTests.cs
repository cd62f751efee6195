using Mirvo.Game.Rules;
using Mirvo.Solver;

namespace Mirvo.Tests.Solver;

/// <summary>Each idea taken away on a map that needs it and on one where it is idle; the names a map may give.</summary>
public class IdeaTests : IDisposable
{
    private readonly SolverLevels levels = new();
    private readonly LevelScenes scenes = new();

    public void Dispose()
    {
        scenes.Dispose();
        levels.Dispose();
    }

    private LevelLayout Load(string rows) => scenes.Load(levels.Write(rows.Split('|')));

    [Theory]
    // Dying in the lava and crossing on the body beats the walk round; as a wall, it leaves only the walk.
    [InlineData(Idea.Lava, "@LG|...", "@.G|L..")]
    // Without a body to bridge it, the lava is never crossed.
    [InlineData(Idea.Corpse, "@LG", "@.G|L..")]
    // The spawn point thrown past the lava: one death instead of three.
    [InlineData(Idea.Throw, "@LL.G", "@..G")]
    // The enemy presses the switch that opens the way; alone, the character goes down to it first.
    [InlineData(Idea.Enemy, "@.aG|A<...", "@..G|....|>...")]
    [InlineData(Idea.Switch, "@.aG|A", "@..G|A")]
    // The spawn point holds the door open; without its switch the way round is a step longer.
    [InlineData(Idea.SpawnSwitch, "@P.pG|.....", "@...G|P")]
    [InlineData(Idea.Portal, "@1#2G", "@..G|....|1..2")]
    public void A_level_needs_an_idea_only_when_it_is_won_shorter_with_it(Idea idea, string needs, string idle)
    {
        var level = Load(needs);
        int fewest = new LevelSearch(level).Solve().solution.Count;
        Assert.Null(LevelMeasure.IdeaProblem(level, idea, fewest));

        level = Load(idle);
        fewest = new LevelSearch(level).Solve().solution.Count;
        var problem = LevelMeasure.IdeaProblem(level, idea, fewest);
        Assert.NotNull(problem);
        Assert.Contains($"it does not need {Ideas.NameOf(idea)}: without it, it is won in {fewest} moves", problem);
    }

    [Fact]
    public void Taking_an_idea_away_plays_the_rules_on_a_copy_and_the_level_keeps_it()
    {
        // The lava death of the corpse-less copy still respawns the character, and lays nothing.
        var level = Load("@LG");
        var without = level.Without(Idea.Corpse);
        var state = TurnState.Start(without);
        var events = new TurnEvents();
        Assert.True(new TurnRules(without).Apply(ref state, Move.Step(Mirvo.Game.Player.Direction.RIGHT), events));
        Assert.Equal(level.playerStart, state.player);
        Assert.Equal(2, state.lives);
        Assert.False(state.HasCorpse(without, new Mirvo.Engine.Cell(1, 0)));
        Assert.Equal(Verdict.Unwinnable, new LevelSearch(without).Solve().verdict);
        Assert.Equal(Verdict.Winnable, new LevelSearch(level).Solve().verdict);
    }

    [Theory]
    [InlineData("lava, corpse", "lava corpse", null)]
    // Blanks, empty entries and repeats are no error.
    [InlineData(" throw ,, portal ,throw,", "throw portal", null)]
    [InlineData("", "", null)]
    // Names are written as the vocabulary has them.
    [InlineData("lava, Portal", "lava", "Portal")]
    [InlineData("spawn switch", "", "spawn switch")]
    public void A_requires_list_reads_every_idea_and_stops_at_the_first_unknown_word(string list, string ideas, string? unknown)
    {
        var read = Ideas.Parse(list, out var word);
        Assert.Equal(ideas, string.Join(' ', read.Select(Ideas.NameOf)));
        Assert.Equal(unknown, word);
    }

    [Fact]
    public void The_solver_refuses_a_map_that_requires_an_unknown_idea_naming_the_map_and_the_word()
    {
        var map = WithMapProperties(levels.Write("@.G"), """<property name="requires" value="throw, lavva"/><property name="breather" type="bool" value="true"/>""");
        var e = Assert.Throws<FormatException>(() => LevelDesign.Read(map));
        Assert.Contains(map, e.Message);
        Assert.Contains("\"lavva\"", e.Message);

        map = WithMapProperties(levels.Write("@.G"), """<property name="breather" type="bool" value="true"/><property name="requires" value="portal,throw"/>""");
        var design = LevelDesign.Read(map);
        Assert.Equal([Idea.Portal, Idea.Throw], design.requires);
        Assert.True(design.breather);
    }

    /// <summary>The written map with these map properties.</summary>
    internal static string WithMapProperties(string path, string properties)
    {
        string text = File.ReadAllText(path);
        int at = text.IndexOf("<tileset ", StringComparison.Ordinal);
        File.WriteAllText(path, text.Insert(at, $"<properties>{properties}</properties>\n "));
        return path;
    }
}
