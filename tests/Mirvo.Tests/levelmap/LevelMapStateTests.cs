using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.LevelMap;
using Mirvo.Tests.Flow;
using Xunit;
using MenuState = Mirvo.Game.UI.MenuState;

namespace Mirvo.Tests.LevelMap;

/// <summary>Nodes show their levels' states, and a tap plays an open level.</summary>
public class LevelMapStateTests : IDisposable
{
    private readonly MenuMap menu = new();

    public LevelMapStateTests()
    {
        menu.screen = MenuState.LevelSelect;
        menu.Node("D1", ProgressionBranch.Default, 2.5f, 2.5f)
            .Node("D2", ProgressionBranch.Default, 3.5f, 2.5f)
            .Node("D3", ProgressionBranch.Default, 4.5f, 2.5f)
            .Anchor("Adapter3", LevelSelectMap.AdapterClass, 2.5f, 14.5f)
            .Anchor("Adapter4", LevelSelectMap.AdapterClass, 2.5f, 20.5f)
            .Node("E1", ProgressionBranch.Enemies, 10.5f, 2.5f)
            .Node("E2", ProgressionBranch.Enemies, 11.5f, 2.5f)
            .Node("E3", ProgressionBranch.Enemies, 12.5f, 2.5f)
            .Node("P1", ProgressionBranch.Portals, 13.5f, 2.5f)
            .Node("P2", ProgressionBranch.Portals, 14.5f, 2.5f);
    }

    public void Dispose()
    {
        menu.Dispose();
    }

    private void Saved(GameManager gm, params (string level, LevelUnlockState state)[] states)
    {
        foreach (var (level, state) in states) gm.playerData.levels[level].unlockState = state;
    }

    private string Looks(string level)
    {
        var n = menu.node(level);
        var body = n.nodeRenderer!;
        string look = n.locked ? "locked" : body.color == Color.white ? "open" : "?";
        return n.starSprite!.enabled ? look + "+star" : look;
    }

    [Fact]
    public void An_opened_branch_plays_its_first_level_and_locks_from_its_first_locked_level_on()
    {
        menu.Start(gm =>
        {
            gm.playerData.unlockedBranches.Add(ProgressionBranch.Enemies);
            // A finished level after a locked one is still behind it.
            Saved(gm, ("D1", LevelUnlockState.Finished), ("D2", LevelUnlockState.Unlocked),
                ("E1", LevelUnlockState.Locked), ("E2", LevelUnlockState.Locked), ("E3", LevelUnlockState.Finished),
                ("P1", LevelUnlockState.Unlocked), ("P2", LevelUnlockState.Finished));
        });

        Assert.Equal(
            new[] { "open+star", "open", "locked", "open", "locked", "locked", "locked", "locked" },
            new[] { "D1", "D2", "D3", "E1", "E2", "E3", "P1", "P2" }.Select(Looks));
    }

    [Fact]
    public void Tapping_an_open_node_plays_its_level_and_keeps_the_last_played_level()
    {
        menu.Start(gm => gm.playerData.lastPlayedLevel = "D1");
        menu.Click(MenuMap.At(menu.node("D3").gameObject));
        Assert.False(menu.gm.gameState == GameState.Loading, "D3 is locked");

        menu.Click(MenuMap.At(menu.node("D1").gameObject) + new System.Numerics.Vector2(0.5f, -0.4f));
        Assert.True(menu.host.FramesUntil(() => menu.game.world.scenes.activeScene.name == "D1", 20) >= 0);
        Assert.Equal("D1", menu.data.lastPlayedLevel);
    }

    [Fact]
    public void The_first_level_of_an_opened_branch_can_be_tapped_though_it_is_locked()
    {
        menu.Start(gm => gm.playerData.unlockedBranches.Add(ProgressionBranch.Enemies));
        menu.Click(MenuMap.At(menu.node("E1").gameObject));
        Assert.True(menu.host.FramesUntil(() => menu.game.world.scenes.activeScene.name == "E1", 20) >= 0);
    }

    [Fact]
    public void After_skipping_the_first_levels_the_nodes_show_the_saved_states_straight()
    {
        menu.Start();
        Saved(menu.gm, ("D3", LevelUnlockState.Finished), ("P1", LevelUnlockState.Unlocked), ("E2", LevelUnlockState.Locked));
        menu.map.UpdateNodes();
        Assert.Equal(new[] { "open+star", "open", "locked" }, new[] { "D3", "P1", "E2" }.Select(Looks));
    }
}
