using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using Xunit;

namespace Mirvo.Tests.UI;

using Menu = Mirvo.Game.UI.Menu;

/// <summary>Switching screens, starting the game, and what the menu does on coming back to it.</summary>
public class MenuScreensTests : IDisposable
{
    private readonly MenuGame run = new();

    public void Dispose() => run.Dispose();

    private GameObject map => run.menu.levelMap!;

    [Fact]
    public void Start_loads_the_last_played_level_and_keeps_it_as_last_played()
    {
        run.Start();
        run.Click("SkipDemoNoButton");
        run.data.lastPlayedLevel = "0-02";
        var loaded = new List<string>();
        run.host.world.scenes.sceneLoaded += (scene, _) => loaded.Add(scene.name);
        run.host.Frames(1);
        Assert.Equal("PlayButton", run.host.world.ui.focused?.name);
        run.host.TapKey(Key.Enter);
        run.host.Frames(20);
        Assert.Equal(new[] { "0-02" }, loaded);
        Assert.Equal("0-02", run.data.lastPlayedLevel);
    }

    [Fact]
    public void Every_screen_is_reached_by_the_keys_and_Escape_goes_back_to_the_title()
    {
        run.Start();
        run.host.TapKey(Key.Escape);
        Assert.False(map.activeSelf);
        var cases = new (string button, MenuState state, GameObject overlay)[]
        {
            ("LevelsButton", MenuState.LevelSelect, run.menu.levelSelectOverlay!),
            ("OptionsButton", MenuState.OptionsScreen, run.menu.optionsOverlay!),
            ("HelpButton", MenuState.HelpScreen, run.menu.helpOverlay!),
            ("CreditsButton", MenuState.CreditsScreen, run.menu.creditsOverlay!),
        };
        foreach (var (button, state, overlay) in cases)
        {
            run.host.TapKey(Key.Tab);
            for (int i = 0; i < 6 && run.host.world.ui.focused?.name != button; i++) run.host.TapKey(Key.Down);
            Assert.Equal(button, run.host.world.ui.focused?.name);
            run.host.TapKey(Key.Enter);
            Assert.Equal(state, Menu.state);
            Assert.True(overlay.activeSelf);
            Assert.False(run.menu.menuOverlay!.activeSelf);
            Assert.Equal(state == MenuState.LevelSelect, map.activeSelf);

            run.host.TapKey(Key.Escape);
            Assert.Equal(MenuState.TitleScreen, Menu.state);
            Assert.True(run.menu.menuOverlay.activeSelf);
            Assert.False(overlay.activeSelf);
            Assert.False(map.activeSelf);
        }
    }

    [Fact]
    public void Without_a_level_map_the_map_button_is_hidden()
    {
        run.withMap = false;
        run.Start();
        Assert.Null(run.menu.levelMap);
        Assert.Null(run.host.world.Find("LevelsButton"));
        Assert.Empty(run.host.log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Help_pages_wrap_round_both_ways()
    {
        run.Start();
        var help = run.menu.helpOverlay!.GetComponent<HelpMenu>()!;
        int n = help.helpImages.Length;
        Assert.True(n >= 2);
        help.ShowLastHelpImage();
        Assert.Equal(n - 1, help.index);
        help.ShowNextHelpImage();
        Assert.Equal(0, help.index);
        for (int i = 0; i < n; i++) Assert.Equal(i == 0, help.helpImages[i].activeSelf);
    }

    [Theory]
    [InlineData("0-15", MenuState.LevelSelect)]
    [InlineData("0-02", MenuState.TitleScreen)]
    public void Coming_back_from_the_split_level_opens_on_the_map(string from, MenuState expected)
    {
        run.Start();
        run.Enter(from);
        run.Enter(GameManager.MenuSceneName);
        Assert.Equal(expected, Menu.state);
        Assert.Equal(expected == MenuState.LevelSelect, map.activeSelf);
    }

    [Fact]
    public void With_both_branches_new_the_camera_ends_at_the_upper_blocker_on_the_map()
    {
        run.Start();
        run.data.skipDemoPanelUsed = true;
        run.data.unlockedBranches.AddRange(new[] { ProgressionBranch.Portals, ProgressionBranch.Final });
        run.Enter("0-02");
        run.Enter(GameManager.MenuSceneName);
        Assert.True(run.menu.focusLowerSlime);
        Assert.True(run.menu.focusUpperSlime);

        Mirvo.Game.Messaging.MessageHub.PushQueue(new Mirvo.Game.Messaging.Message(Mirvo.Game.Messaging.MessageType.MainMenuLevelNodesPlaced, null));
        run.host.Frames(1);
        var cam = run.host.world.mainCamera!.transform.position;
        Assert.Equal(new Vector2(MenuGame.HighBlocker.X, MenuGame.HighBlocker.Y), new Vector2(cam.X, cam.Y));
        Assert.Equal(MenuState.LevelSelect, Menu.state);
        Assert.True(map.activeSelf);
        Assert.True(run.data.levelBranchSplitAnimationPlayed);
        Assert.True(run.data.levelBranchUniteAnimationPlayed);

        // Both blobs dissolve away (one second's wait, then two seconds) and stay in place.
        run.host.Frames(200);
        Assert.Equal(0f, run.menu.unblockSlimeLow!.threshold);
        Assert.Equal(0f, run.menu.unblockSlimeHigh!.threshold);
        Assert.True(run.menu.unblockSlimeHigh.gameObject.activeSelf);
    }
}
