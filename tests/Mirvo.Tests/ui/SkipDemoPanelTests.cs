using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Xunit;

namespace Mirvo.Tests.UI;

using Menu = Mirvo.Game.UI.Menu;

/// <summary>The first visit's offer to skip the introductory levels.</summary>
public class SkipDemoPanelTests : IDisposable
{
    private readonly MenuGame run = new();

    public void Dispose() => run.Dispose();

    private bool panelShown => run.menu.skipDemoPanel!.gameObject.activeSelf;

    private void LayOutBranches()
    {
        run.Branch(ProgressionBranch.Default, "0-01", "0-02", "0-15");
        run.Branch(ProgressionBranch.DefaultHard, "1-01", "1-02");
        run.Branch(ProgressionBranch.Enemies, "2-01");
        run.Branch(ProgressionBranch.Portals, "3-01");
        run.Branch(ProgressionBranch.SpawnPointSwitch, "4-01");
    }

    [Fact]
    public void No_hides_the_panel_for_good_and_Escape_only_for_this_visit()
    {
        run.Start();
        Assert.True(panelShown);
        run.host.TapKey(Key.Escape);
        Assert.False(panelShown);
        Assert.False(run.data.skipDemoPanelUsed);

        run.Enter("0-01");
        run.Enter(GameManager.MenuSceneName);
        Assert.True(panelShown);
        run.Click("SkipDemoNoButton");
        Assert.False(panelShown);
        Assert.True(run.data.skipDemoPanelUsed);
        Assert.Equal(LevelUnlockState.Unlocked, run.data.levels["0-01"].unlockState);

        run.Enter("0-01");
        run.Enter(GameManager.MenuSceneName);
        Assert.False(panelShown);
    }

    [Fact]
    public void Yes_finishes_the_default_branch_opens_the_next_four_and_start_continues_at_1_01()
    {
        run.Start();
        LayOutBranches();
        run.data.unlockedBranches.Add(ProgressionBranch.Portals);
        var map = run.menu.levelMap!.GetComponent<LevelSelectController>()!;
        run.Click("SkipDemoYesButton");

        Assert.False(panelShown);
        Assert.True(run.data.skipDemoPanelUsed);
        Assert.True(run.data.levelBranchSplitAnimationPlayed);
        foreach (var level in new[] { "0-01", "0-02", "0-15" }) Assert.Equal(LevelUnlockState.Finished, run.data.levels[level].unlockState);
        foreach (var level in new[] { "1-01", "2-01", "3-01", "4-01" }) Assert.Equal(LevelUnlockState.Unlocked, run.data.levels[level].unlockState);
        Assert.Equal(LevelUnlockState.Locked, run.data.levels["1-02"].unlockState);
        // One already there keeps its place; the others follow in their order.
        Assert.Equal(new[] { ProgressionBranch.Portals, ProgressionBranch.Enemies, ProgressionBranch.SpawnPointSwitch, ProgressionBranch.DefaultHard }, run.data.unlockedBranches.Where(b => b != ProgressionBranch.Default));
        Assert.Equal(1, map.nodeUpdates);
        // The lower blob is gone; the final branch's stays. Both sit under the map, hidden on the title.
        Assert.False(run.menu.unblockSlimeLow!.gameObject.activeSelf);
        Assert.True(run.menu.unblockSlimeHigh!.gameObject.activeSelf);

        run.Click("PlayButton");
        Assert.True(run.host.FramesUntil(() => run.active == "1-01", 20) > 0);
    }
}
