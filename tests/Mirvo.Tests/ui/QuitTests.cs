using Mirvo.Engine;
using Mirvo.Game.Flow;
using Xunit;

namespace Mirvo.Tests.UI;

/// <summary>Leaving the game from the title: it asks, and then closes as the window's close button does.</summary>
public class QuitTests : IDisposable
{
    private readonly MenuGame run = new();

    public void Dispose() => run.Dispose();

    private bool asking => run.menu.quitPanel!.gameObject.activeSelf;

    private void StartOnTitle()
    {
        run.Start();
        // The first visit's offer sits over the title; answer it so the title has the keys.
        run.Click("SkipDemoNoButton");
        Assert.False(asking);
    }

    public static TheoryData<string> WaysToAsk => new() { "button", "escape" };

    [Theory]
    [MemberData(nameof(WaysToAsk))]
    public void Asking_then_Stay_keeps_the_game_running(string way)
    {
        StartOnTitle();
        Ask(way);
        Assert.True(asking);

        // Escape answers Stay; so does the button.
        run.host.TapKey(Key.Escape);
        Assert.False(asking);
        Ask(way);
        run.Click("QuitNoButton");
        Assert.False(asking);
        Assert.False(run.game.world.quitRequested);
        Assert.True(run.menu.menuOverlay!.activeSelf);
    }

    [Theory]
    [InlineData("button", "click")]
    [InlineData("escape", "enter")]
    public void Quit_asks_the_host_to_close_and_the_host_close_writes_the_save(string way, string answer)
    {
        StartOnTitle();
        string save = GameSession.Of(run.game.world).datapath;
        if (File.Exists(save)) File.Delete(save);

        Ask(way);
        if (answer == "click") run.Click("QuitYesButton");
        else run.host.TapKey(Key.Enter);

        Assert.True(run.game.world.quitRequested);
        // What the window's host does next when the loop sees the request.
        run.host.Quit();
        Assert.True(File.Exists(save), "the save was not written on quitting");
    }

    private void Ask(string way)
    {
        if (way == "button") run.Click("QuitButton");
        else run.host.TapKey(Key.Escape);
    }
}
