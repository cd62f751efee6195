using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class LevelFileWatcherTests
{
    [Fact]
    public void A_changed_level_file_reloads_that_level_once_the_file_is_quiet_and_others_are_ignored()
    {
        using var game = new TestGame();
        int builds = 0;
        game.catalog.Add("L1", (w, s) =>
        {
            builds++;
            TestGame.BuildLevel(w);
        });
        game.Start("L1");
        var watcher = game.gm.gameObject.AddComponent<LevelFileWatcher>();
        game.host.Frames(2);

        watcher.NotifyChanged("Other.tmx");
        game.host.Frames(30);
        Assert.Equal(1, builds);

        watcher.NotifyChanged("L1.tmx");
        game.host.Frames(10);
        watcher.NotifyChanged("L1.tmx"); // editors save in several writes
        game.host.Frames(10);
        Assert.Equal(1, builds);
        game.host.Frames(10);
        Assert.Equal(2, builds);
        Assert.True(game.host.log.Contains(LogLevel.Info, "Reloading the level \"L1\""));
    }
}
