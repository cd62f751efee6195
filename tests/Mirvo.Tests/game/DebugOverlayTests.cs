using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.UI;

namespace Mirvo.Tests.Game;

public class DebugOverlayTests
{
    [Fact]
    public void F1_shows_the_players_cell_and_state_stack_and_the_last_messages()
    {
        using var game = new TestGame();
        game.catalog.Add("L1", (w, s) =>
        {
            TestGame.BuildLevel(w);
            MirvoGame.AddCamera(w);
        });
        var host = game.Start("L1");
        host.Frames(2);
        var overlay = game.world.FindObjectOfType<DebugOverlay>()!;
        Assert.False(overlay.shown);
        host.TapKey(Key.F1);
        Assert.True(overlay.shown);
        var text = overlay.GetComponentInChildren<TextRenderer>()!.text;
        Assert.Contains("player (1, 1, 0) lives 3 [Alive]", text);
        Assert.Contains("SpawnPointStartedInPlayerLocation", text);
        host.TapKey(Key.F1);
        Assert.False(overlay.shown);
    }
}
