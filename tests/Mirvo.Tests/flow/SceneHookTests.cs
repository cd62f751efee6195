using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>What entering the menu announces, and how loads overlap.</summary>
public class SceneHookTests
{
    [Theory]
    [InlineData(false, false, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 0)]
    public void Returning_to_the_menu_names_the_level_left_and_announces_each_pending_branch_animation(bool splitPlayed, bool unitePlayed, int announcements)
    {
        using var f = new FlowGame("0-15");
        f.Start("Menu");
        var left = new List<string>();
        var announced = new List<List<ProgressionBranch>>();
        GameManager.MainMenuLoaded += left.Add;
        GameManager.EnteredMainMenuWithUnlockedProgressionBranches += announced.Add;
        var data = f.gm.playerData;
        data.unlockedBranches.AddRange(new[] { ProgressionBranch.Portals, ProgressionBranch.Final });
        data.levelBranchSplitAnimationPlayed = splitPlayed;
        data.levelBranchUniteAnimationPlayed = unitePlayed;

        f.Enter("0-15");
        Assert.Empty(left);
        f.Enter("Menu");

        Assert.Equal(new[] { "0-15" }, left);
        Assert.Equal(announcements, announced.Count);
        Assert.All(announced, list => Assert.Same(data.unlockedBranches, list));
        Assert.Equal("Menu", f.gm.lastLevelPlayed);
    }

    [Fact]
    public void A_second_load_stops_the_first_routine_but_not_its_load()
    {
        using var f = new FlowGame("A0", "A1");
        f.Start("Menu");
        var loaded = new List<string>();
        f.game.world.scenes.sceneLoaded += (scene, _) => loaded.Add(scene.name);

        f.gm.LoadScene("A0", true, true);
        var first = f.gm.loadRoutine!;
        f.gm.LoadScene("A1", true, true);
        Assert.True(first.wasStopped);
        Assert.NotSame(first, f.gm.loadRoutine);

        Assert.True(f.host.FramesUntil(() => f.gm.loadRoutine == null, 20) > 0);
        Assert.Equal(new[] { "A0", "A1" }, loaded);
        Assert.Equal("A1", f.active);
        Assert.Equal(GameState.Running, f.gm.gameState);
    }

    [Fact]
    public void A_level_missing_from_the_scene_list_or_the_build_is_logged_and_the_game_goes_on()
    {
        using var f = new FlowGame("A0", "A1");
        f.AddLevel("Stray");
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, "A0", "A1");

        f.gm.AddToLevelOrder("Stray", ProgressionBranch.Enemies);
        Assert.False(f.gm.levelProgression.ContainsKey(ProgressionBranch.Enemies));

        f.Enter("Stray");
        f.Win();
        Assert.Equal(GameState.LevelTransition, f.gm.gameState);
        Assert.Equal(LevelUnlockState.Locked, f.Level("A1").unlockState);

        f.gm.LoadNextLevel();
        Assert.True(f.host.FramesUntil(() => f.gm.loadRoutine == null, 20) > 0);
        Assert.Equal("Menu", f.active);
        Assert.Equal(3, f.host.log.Lines(LogLevel.Error).Count(l => l.Contains(PlayerData.LevelNotFoundText)));

        f.gm.LoadScene("Nowhere", true, true);
        Assert.True(f.host.FramesUntil(() => f.gm.loadRoutine == null, 20) > 0);
        Assert.Equal("Menu", f.active);
        Assert.Equal(GameState.Running, f.gm.gameState);
        Assert.True(f.host.log.Contains(LogLevel.Error, "\"Nowhere\""));
    }
}
