using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>What a win finishes and opens: the next level of the branch and, at two milestones, new branches.</summary>
public class ProgressionTests
{
    private static readonly string[] Row = { "A0", "A1", "A2", "A3", "A4" };

    [Theory]
    [InlineData(LevelUnlockState.Locked, LevelUnlockState.Unlocked)]
    [InlineData(LevelUnlockState.Finished, LevelUnlockState.Finished)]
    public void Winning_inside_a_branch_finishes_the_level_and_opens_the_next_one(LevelUnlockState nextBefore, LevelUnlockState nextAfter)
    {
        using var f = new FlowGame(Row);
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, Row);
        f.Level("A3").unlockState = nextBefore;
        f.Enter("A2");

        f.Win();

        Assert.Equal(GameState.LevelTransition, f.gm.gameState);
        Assert.Equal(LevelUnlockState.Finished, f.Level("A2").unlockState);
        Assert.Equal(nextAfter, f.Level("A3").unlockState);
        Assert.Equal(LevelUnlockState.Locked, f.Level("A4").unlockState);
        Assert.Equal("A3", f.gm.playerData.lastPlayedLevel);
    }

    [Fact]
    public void Winning_the_last_level_of_a_branch_opens_nothing_and_keeps_the_last_played_level()
    {
        using var f = new FlowGame(Row);
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, Row);
        f.Enter("A4");
        f.gm.playerData.lastPlayedLevel = "A1";
        var before = Row.Select(n => f.Level(n).unlockState).ToArray();

        f.Win();

        Assert.Equal(LevelUnlockState.Finished, f.Level("A4").unlockState);
        Assert.Equal(before[..4], Row[..4].Select(n => f.Level(n).unlockState));
        Assert.Equal("A1", f.gm.playerData.lastPlayedLevel);
    }

    [Fact]
    public void Closing_the_game_in_a_level_makes_it_the_one_to_go_on_with_but_not_after_its_win()
    {
        using var f = new FlowGame(Row);
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, Row);
        f.Enter("A2");
        f.gm.playerData.lastPlayedLevel = "A1";
        f.game.world.RaiseApplicationQuit();
        Assert.Equal("A2", f.gm.playerData.lastPlayedLevel);

        // Won: the next level is the one to go on with, even if the game closes on the panel.
        f.Win();
        f.game.world.RaiseApplicationQuit();
        Assert.Equal("A3", f.gm.playerData.lastPlayedLevel);
    }

    [Fact]
    public void The_split_level_opens_the_four_middle_branches_once_and_in_order()
    {
        using var f = new FlowGame("0-14", "0-15");
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, "0-14", "0-15");
        var branches = f.gm.playerData.unlockedBranches;
        branches.Clear();
        branches.Add(ProgressionBranch.Default);
        var opened = new[] { ProgressionBranch.Default, ProgressionBranch.Enemies, ProgressionBranch.Portals, ProgressionBranch.SpawnPointSwitch, ProgressionBranch.DefaultHard };

        f.Enter("0-14");
        f.Win();
        Assert.Equal(new[] { ProgressionBranch.Default }, branches);

        f.Enter("0-15");
        f.Win();
        Assert.Equal(opened, branches);
        f.Enter("0-15");
        f.Win();
        Assert.Equal(opened, branches);
    }

    [Fact]
    public void The_45th_finished_level_opens_the_final_branch_once()
    {
        var names = Enumerable.Range(0, 47).Select(i => $"L{i:00}").ToArray();
        using var f = new FlowGame(names);
        f.Start("Menu");
        for (int i = 0; i < 43; i++) f.Level(names[i]).unlockState = LevelUnlockState.Finished;
        var branches = f.gm.playerData.unlockedBranches;

        f.Enter("L43");
        f.Win();
        Assert.DoesNotContain(ProgressionBranch.Final, branches);

        f.Enter("L44");
        f.Win();
        Assert.Equal(45, f.gm.playerData.numberOfFinishedLevels);
        Assert.Single(branches, ProgressionBranch.Final);

        f.Enter("L45");
        f.Win();
        Assert.Single(branches, ProgressionBranch.Final);
    }

    [Fact]
    public void Levels_join_their_branch_in_the_order_given_and_count_from_zero()
    {
        using var f = new FlowGame("A0", "A1", "B0", "Loose");
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, "A0", "A1");
        f.Branch(ProgressionBranch.Enemies, "B0");

        Assert.Equal(new[] { "A0", "A1" }, f.gm.levelProgression[ProgressionBranch.Default].Select(l => l.name));
        Assert.Equal((ProgressionBranch.Default, 1), (f.Level("A1").progressionBranch, f.Level("A1").progressionBranchID));
        Assert.Equal((ProgressionBranch.Enemies, 0), (f.Level("B0").progressionBranch, f.Level("B0").progressionBranchID));
        // A level without a place on the map keeps a new record's values.
        Assert.Equal((ProgressionBranch.Default, 0), (f.Level("Loose").progressionBranch, f.Level("Loose").progressionBranchID));
    }
}
