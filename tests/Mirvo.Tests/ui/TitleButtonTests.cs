using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Tests.Flow;
using Xunit;

namespace Mirvo.Tests.UI;

/// <summary>The title screen's Play button does what Enter does, and one press starts one load.</summary>
public class TitleButtonTests : IDisposable
{
    private readonly TestGame game = new();
    private readonly HeadlessHost host;

    public TitleButtonTests()
    {
        var content = new ResourceStore(ResourceStore.FindContentRoot());
        host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates());
        host.world.resources.contentRoot = content.contentRoot;
        game.UseDataFolder(host.world);
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);
        // A new game first asks about skipping the first levels; play them.
        host.world.Find("SkipDemoNoButton")!.GetComponent<UIButton>()!.Click();
        host.Frames(1);
    }

    public void Dispose()
    {
        host.Dispose();
        game.Dispose();
    }

    [Fact]
    public void Clicking_play_loads_the_first_level_on_release_only()
    {
        var play = host.world.Find("PlayButton")!.GetComponent<UIButton>()!;
        var centre = play.rect.center;
        var gm = GameManager._instance!;
        host.input.mousePosition = centre;
        host.input.SetMouseButton(0, true);
        host.Frames(1);
        // Buttons act on release, not on the press.
        Assert.NotEqual(GameState.Loading, gm.gameState);
        host.input.SetMouseButton(0, false);
        host.Frames(1);
        Assert.True(host.FramesUntil(() => host.world.scenes.activeScene.name == "0-01", 100) > 0);
        Assert.Empty(host.log.Lines(LogLevel.Error));
    }

    [Fact]
    public void Enter_on_the_focused_button_starts_one_load()
    {
        var loaded = new List<string>();
        host.world.scenes.sceneLoaded += (scene, _) => loaded.Add(scene.name);
        host.Frames(1);
        Assert.Equal("PlayButton", host.world.ui.focused?.name);
        host.TapKey(Key.Enter);
        host.Frames(100);
        Assert.Equal(new[] { "0-01" }, loaded);
    }
}
