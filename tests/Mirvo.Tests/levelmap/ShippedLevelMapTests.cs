using System.Numerics;
using System.Text.Json;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.LevelMap;
using Mirvo.Game.Messaging;
using Mirvo.Game.UI;
using Mirvo.Tests.Flow;
using Xunit;
using MenuScreen = Mirvo.Game.UI.Menu;
using MenuState = Mirvo.Game.UI.MenuState;

namespace Mirvo.Tests.LevelMap;

/// <summary>
/// The level map and scene list as shipped: one default path of fifteen levels that
/// splits into four branches of ten, which unite into the final ten; and map files
/// that cannot be read.
/// </summary>
public class ShippedLevelMapTests : IDisposable
{
    // Owns the data folder the runs below save into.
    private readonly TestGame game = new();
    private HeadlessHost? host;

    public void Dispose()
    {
        host?.Dispose();
        game.Dispose();
    }

    private static string[] Row(int prefix, int count) => Enumerable.Range(1, count).Select(i => $"{prefix}-{i:00}").ToArray();

    private static readonly (ProgressionBranch branch, string[] levels)[] Branches =
    {
        (ProgressionBranch.Default, Row(0, 15)),
        (ProgressionBranch.DefaultHard, Row(1, 10)),
        (ProgressionBranch.Enemies, Row(2, 10)),
        (ProgressionBranch.Portals, Row(3, 10)),
        (ProgressionBranch.SpawnPointSwitch, Row(4, 10)),
        (ProgressionBranch.Final, Row(5, 10)),
    };

    private static readonly ProgressionBranch[] SideBranches =
        { ProgressionBranch.DefaultHard, ProgressionBranch.Enemies, ProgressionBranch.Portals, ProgressionBranch.SpawnPointSwitch };

    private static string ContentRoot => ResourceStore.FindContentRoot()!;

    private GameManager Boot(Action<PlayerData>? prepare = null)
    {
        var content = new ResourceStore(ContentRoot);
        host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates());
        host.world.resources.contentRoot = content.contentRoot;
        game.UseDataFolder(host.world);
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);
        var gm = GameManager._instance!;
        prepare?.Invoke(gm.playerData);
        return gm;
    }

    private LevelSelectController Map() =>
        // The title screen hides the map, so it is found by name.
        host!.world.scenes.activeScene.GetRootGameObjects().Single(o => o.name == LevelSelectMap.RootName).GetComponent<LevelSelectController>()!;

    private void Enter(GameManager gm, string scene)
    {
        gm.LoadScene(scene, true, true);
        Assert.True(host!.FramesUntil(() => gm.loadRoutine == null && host.world.scenes.activeScene.name == scene, 50) > 0, $"{scene} never finished loading");
    }

    [Fact]
    public void The_scene_list_holds_the_menu_and_every_level_in_branch_order_each_with_its_file()
    {
        using var json = JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentRoot, "data", "NOWRITE_curr_scenes_list.json")));
        var names = json.RootElement.GetProperty("sceneNames").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var open = json.RootElement.GetProperty("defaultUnlockedLevels").EnumerateArray().Select(e => e.GetString()!).ToArray();

        Assert.Equal(new[] { GameManager.MenuSceneName }.Concat(Branches.SelectMany(b => b.levels)), names);
        Assert.Equal(new[] { "0-01" }, open);
        var missing = names.Where(n => !File.Exists(Path.Combine(ContentRoot, "levels", n + ".tmx"))).ToArray();
        Assert.Empty(missing);
    }

    [Fact]
    public void The_shipped_map_orders_every_level_of_the_build_into_its_branch()
    {
        var gm = Boot();

        Assert.Empty(host!.log.Lines(LogLevel.Error));
        foreach (var (branch, levels) in Branches)
        {
            var list = gm.levelProgression[branch];
            Assert.Equal(levels, list.Select(l => l.name));
            Assert.Equal(Enumerable.Range(0, levels.Length), list.Select(l => l.progressionBranchID));
        }
        var nodes = Map().nodes;
        Assert.Equal(gm.sceneList!.sceneNames.Where(n => n != GameManager.MenuSceneName).Order(), nodes.Select(n => n.levelName).Order());
        // A new game: only the first level is open.
        Assert.Equal(new[] { "0-01" }, nodes.Where(n => !n.locked).Select(n => n.levelName));
    }

    [Fact]
    public void The_blockers_close_the_way_where_the_branches_split_and_where_they_unite()
    {
        Boot();
        var map = Map();
        Vector2 At(string name) => MenuMap.At(map.nodes.Single(n => n.levelName == name).gameObject);
        var blockers = map.gameObject.GetComponentsInChildren<SlimeUnblocker>(true);
        var split = Assert.Single(blockers, b => b.branchToUnlock != ProgressionBranch.Final);
        var unite = Assert.Single(blockers, b => b.branchToUnlock == ProgressionBranch.Final);
        var splitAt = MenuMap.At(split.gameObject);
        var uniteAt = MenuMap.At(unite.gameObject);

        // On the trunk, above the last default level and below the first side branch.
        Assert.Equal(At("0-15").X, splitAt.X, 3);
        Assert.InRange(splitAt.Y, At("0-15").Y + 1f, SideBranches.Min(b => At($"{Prefix(b)}-01").Y) - 1f);

        // The side branches end on one pipe that climbs past the upper blocker into the final branch.
        var ends = SideBranches.Select(b => At($"{Prefix(b)}-10")).ToArray();
        var adapter = map.gameObject.GetComponentsInChildren<PipePiece>(true).Single(p => p.gameObject.name == "Adapter5").gameObject;
        var collector = adapter.GetComponent<PipePiece>()!;
        var bottom = collector.worldEnd;
        Assert.Equal(ends.Min(e => e.Y), bottom.Y, 3);
        foreach (var end in ends) Assert.Equal(adapter.transform.position.X, end.X, 3);
        Assert.Equal(adapter.transform.position.X, uniteAt.X, 3);
        Assert.InRange(uniteAt.Y, ends.Max(e => e.Y) + 1f, At("5-01").Y - 1f);
        Assert.Equal(MenuMap.At(adapter), At("5-01"));
    }

    private static int Prefix(ProgressionBranch branch) => Array.FindIndex(Branches, b => b.branch == branch);

    public static TheoryData<string, string[], ProgressionBranch, string[], string[]> Milestones() => new()
    {
        // Winning the last default level opens the four side branches at their first levels.
        { "0-15", Row(0, 14), ProgressionBranch.Portals, new[] { "1-01", "2-01", "3-01", "4-01" }, new[] { "1-02", "2-02", "3-02", "4-02", "5-01" } },
        // The 45th finished level opens the final branch.
        { "3-10", Row(0, 15).Concat(Row(1, 10)).Concat(Row(2, 10)).Concat(Row(3, 9)).ToArray(), ProgressionBranch.Final, new[] { "5-01", "4-01" }, new[] { "5-02", "4-02" } },
    };

    [Theory]
    [MemberData(nameof(Milestones))]
    public void Back_on_the_map_after_a_milestone_the_camera_watches_its_blocker_dissolve_over_the_opened_branch(
        string won, string[] finishedBefore, ProgressionBranch blocked, string[] open, string[] closed)
    {
        var gm = Boot(data =>
        {
            foreach (var name in finishedBefore) data.levels[name].unlockState = LevelUnlockState.Finished;
            if (blocked == ProgressionBranch.Final)
            {
                data.unlockedBranches.AddRange(SideBranches.Where(b => !data.unlockedBranches.Contains(b)));
                data.levelBranchSplitAnimationPlayed = true;
            }
            data.levels[won].unlockState = LevelUnlockState.Unlocked;
        });
        Enter(gm, won);
        MessageHub.PushQueue(new Message(MessageType.LevelWon, null));
        host!.Frames(1);
        Assert.Contains(blocked, gm.playerData.unlockedBranches);

        Enter(gm, GameManager.MenuSceneName);
        var map = Map();
        var blocker = map.gameObject.GetComponentsInChildren<SlimeUnblocker>(true).Single(b => (b.branchToUnlock == ProgressionBranch.Final) == (blocked == ProgressionBranch.Final));
        var cam = map.worldCam!.transform.position;

        Assert.Equal(MenuState.LevelSelect, MenuScreen.state);
        Assert.Equal(MenuMap.At(blocker.gameObject), new Vector2(cam.X, cam.Y));
        Assert.True(host.FramesUntil(() => blocker.threshold == 0f, 200) > 0, "the blocker never dissolved");
        Assert.True(blocker.gameObject.activeInHierarchy);
        Assert.All(open, name => Assert.False(map.nodes.Single(n => n.levelName == name).locked, $"{name} is locked"));
        Assert.All(closed, name => Assert.True(map.nodes.Single(n => n.levelName == name).locked, $"{name} is open"));
        Assert.Empty(host.log.Lines(LogLevel.Error));
    }

    private const string MapHead = "<map version=\"1.8\" orientation=\"orthogonal\" width=\"4\" height=\"4\" tilewidth=\"64\" tileheight=\"64\"><objectgroup id=\"1\">";
    private const string MapTail = "</objectgroup></map>";

    [Theory]
    [InlineData(null, "does not exist")]
    [InlineData(MapHead + "<object id=\"1\" type=\"Goal\" x=\"0\" y=\"0\" width=\"64\" height=\"64\"/>" + MapTail, "not a part of the level map")]
    [InlineData(MapHead + "<object id=\"1\" type=\"LevelSelectNode\" x=\"0\" y=\"0\" width=\"64\" height=\"64\"><properties><property name=\"levelName\" value=\"L1\"/><property name=\"progressionBranch\" value=\"Sideways\"/></properties></object>" + MapTail, "progressionBranch")]
    [InlineData(MapHead + "<object id=\"1\" type=\"SlimeUnblocker\" x=\"0\" y=\"0\" width=\"64\" height=\"64\"/>" + MapTail, "has no branchToUnlock")]
    [InlineData(MapHead + "<object id=\"1\" type=\"SlimeUnblocker\" x=\"0\" y=\"0\" width=\"64\" height=\"64\"><properties><property name=\"branchToUnlock\" value=\"Portals\"/><property name=\"dissolveTme\" type=\"float\" value=\"2\"/></properties></object>" + MapTail, "dissolveTme")]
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
