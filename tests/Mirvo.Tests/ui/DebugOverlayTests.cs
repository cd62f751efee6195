using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.UI;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.UI;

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
        var label = overlay.textLabel!;
        var text = label.text;
        Assert.Contains("player (1, 1, 0) lives 3 [Alive]", text);
        Assert.Contains("SpawnPointStartedInPlayerLocation", text);
        // Left-aligned and inside the window, however narrow.
        Assert.Equal(TextAnchor.LowerLeft, label.alignment);
        foreach (var (w, h) in new[] { (1280, 720), (480, 720) })
        {
            game.world.screen.width = w;
            game.world.screen.height = h;
            host.Frames(1);
            var r = label.Rect().rect;
            Assert.True(r.x > 0f && r.xMax < w && r.y > 0f && r.yMax < h, $"{w}×{h}: {r}");
            Assert.True(r.x < w * 0.05f, $"{w}×{h}: starts at {r.x}");
        }
        host.TapKey(Key.F1);
        Assert.False(overlay.shown);
    }
}
