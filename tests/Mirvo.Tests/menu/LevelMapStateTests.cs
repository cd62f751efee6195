using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.LevelMap;
using Mirvo.Tests.Game;
using Xunit;
using MenuScreen = Mirvo.Game.UI.Menu;
using MenuState = Mirvo.Game.UI.MenuState;

namespace Mirvo.Tests.LevelMap;

/// <summary>Nodes show their levels' states, and a tap plays an open level.</summary>
public class LevelMapStateTests : IDisposable
{
    private readonly MenuMap menu = new();

    public LevelMapStateTests()
    {
        MenuScreen.state = MenuState.LevelSelect;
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
        MenuScreen.state = MenuState.TitleScreen;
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

/// <summary>The map as shipped, and a map file that cannot be read.</summary>
public class ShippedLevelMapTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_shipped_map_orders_every_level_of_the_build_into_its_branch()
    {
        var content = new ResourceStore(ResourceStore.FindContentRoot());
        using var host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates());
        host.world.resources.contentRoot = content.contentRoot;
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);

        Assert.Empty(host.log.Lines(LogLevel.Error));
        var order = GameManager._instance!.levelProgression;
        Assert.Equal(Enumerable.Range(1, 15).Select(i => $"0-{i:00}"), order[ProgressionBranch.Default].Select(l => l.name));
        Assert.Equal(new[] { "1-01", "1-02" }, order[ProgressionBranch.DefaultHard].Select(l => l.name));
        Assert.Equal(new[] { "2-01", "2-02" }, order[ProgressionBranch.Enemies].Select(l => l.name));
        Assert.Equal(new[] { "3-01", "3-02" }, order[ProgressionBranch.Portals].Select(l => l.name));
        Assert.Equal(new[] { "4-01", "4-02" }, order[ProgressionBranch.SpawnPointSwitch].Select(l => l.name));
        Assert.Equal(new[] { "5-01", "5-10" }, order[ProgressionBranch.Final].Select(l => l.name));
        // A new game: only the first level is open.
        // The title screen hides the map, so it is found by name.
        var root = host.world.scenes.activeScene.GetRootGameObjects().Single(o => o.name == LevelSelectMap.RootName);
        var nodes = root.GetComponent<LevelSelectController>()!.nodes;
        Assert.Equal(new[] { "0-01" }, nodes.Where(n => !n.locked).Select(n => n.levelName));
    }

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData("<map version=\"1.8\" orientation=\"orthogonal\" width=\"4\" height=\"4\" tilewidth=\"64\" tileheight=\"64\"><objectgroup id=\"1\"><object id=\"1\" type=\"Goal\" x=\"0\" y=\"0\" width=\"64\" height=\"64\"/></objectgroup></map>", "not a part of the level map")]
    [InlineData("<map version=\"1.8\" orientation=\"orthogonal\" width=\"4\" height=\"4\" tilewidth=\"64\" tileheight=\"64\"><objectgroup id=\"1\"><object id=\"1\" type=\"LevelSelectNode\" x=\"0\" y=\"0\" width=\"64\" height=\"64\"><properties><property name=\"levelName\" value=\"L1\"/><property name=\"progressionBranch\" value=\"Sideways\"/></properties></object></objectgroup></map>", "progressionBranch")]
    public void A_broken_map_is_one_error_and_no_map(string? xml, string problem)
    {
        string path = Path.Combine(game.dataFolder, "Menu.tmx");
        Directory.CreateDirectory(game.dataFolder);
        if (xml != null) File.WriteAllText(path, xml);
        game.catalog.Add(GameManager.MenuSceneName, (w, s) =>
        {
            MirvoGame.AddGameManager(w);
            Assert.Null(LevelSelectMap.Build(w, path));
        });
        game.Start(GameManager.MenuSceneName);
        game.host.Frames(1);

        var error = Assert.Single(game.host.log.Lines(LogLevel.Error));
        Assert.Contains(problem, error);
        Assert.Null(game.world.FindObjectOfType<LevelSelectController>());
        Assert.Empty(GameManager._instance!.levelProgression);
    }
}
