using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class GameManagerSaveTests : IDisposable
{
    private readonly TestGame game = new();

    public GameManagerSaveTests() => game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));

    public void Dispose() => game.Dispose();

    [Fact]
    public void The_game_reads_the_save_at_start_up_and_writes_it_back_on_quit()
    {
        var build = SaveFolder.Scenes("Menu", "L1", "L2");
        var saved = new PlayerData(build) { zoomAmount = 4.5f };
        saved.levels["L2"].unlockState = LevelUnlockState.Finished;
        saved.unlockedBranches = [ProgressionBranch.Default, ProgressionBranch.Portals];
        string file = Path.Combine(game.dataFolder, GameManager.SaveFileName);
        Assert.True(SaveFile.Save(file, saved));

        var host = game.Start("Menu");
        var data = game.gm.playerData;
        Assert.Equal((4.5f, LevelUnlockState.Finished), (data.zoomAmount, data.levels["L2"].unlockState));
        Assert.Equal(saved.unlockedBranches, data.unlockedBranches);

        data.zoomAmount = 3f;
        host.Quit();

        Assert.Equal(3f, SaveFile.Load(file, build).zoomAmount);
    }
}
