using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Tests.Flow;

/// <summary>
/// The mishaps that used to cost a player their progress: a build that cannot read its
/// scene list or lacks a level, a save another program holds, a folder the game cannot
/// use, a crash after a win. Each starts the game headless over a small build.
/// </summary>
public class ProgressKeptTests : IDisposable
{
    private static readonly SceneList build = SaveFolder.Scenes("Menu", "L1", "L2");

    private readonly TestGame game = new();

    public ProgressKeptTests()
    {
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("L1", (w, s) => TestGame.BuildLevel(w));
        game.catalog.Add("L2", (w, s) => TestGame.BuildLevel(w));
    }

    public void Dispose() => game.Dispose();

    private string saveFile => Path.Combine(game.dataFolder, GameManager.SaveFileName);

    /// <summary>A player who has finished L1 and L2, and a level this build no longer has.</summary>
    private byte[] WriteProgress()
    {
        var saved = new PlayerData(SaveFolder.Scenes("Menu", "L1", "L2", "Gone")) { musicVolume = 0.3f };
        saved.levels["L1"].unlockState = LevelUnlockState.Finished;
        saved.levels["L2"].unlockState = LevelUnlockState.Finished;
        saved.levels["Gone"].unlockState = LevelUnlockState.Finished;
        saved.unlockedBranches = [ProgressionBranch.Default, ProgressionBranch.Portals];
        Directory.CreateDirectory(game.dataFolder);
        Assert.True(SaveFile.Save(saveFile, saved));
        return File.ReadAllBytes(saveFile);
    }

    private void PauseResumeQuit()
    {
        game.host.Pause();
        game.host.Resume();
        game.host.Quit();
    }

    [Theory]
    [InlineData("{ \"sceneNames\": [\"Menu\", \"L1\"")]
    [InlineData("{ \"sceneNames\": [] }")]
    [InlineData(null)]
    public void A_start_without_a_readable_scene_list_never_writes_the_save(string? sceneList)
    {
        byte[] before = WriteProgress();
        game.sceneListJson = sceneList!;
        game.Start("Menu", w =>
        {
            // No scene list at all: as when the content folder is missing.
            if (sceneList == null) w.resources.AddText(GameManager.ScenesListAssetName, "");
        });

        Assert.NotNull(game.gm.saveBlockedReason);
        game.host.Frames(3);
        PauseResumeQuit();

        Assert.Equal(before, File.ReadAllBytes(saveFile));
        Assert.Contains(game.world.notices.posted, n => n.Contains("list of levels", StringComparison.Ordinal));
        Assert.Single(game.host.log.Lines(LogLevel.Error), l => l.Contains("nothing is saved in this run", StringComparison.Ordinal));
    }

    [Fact]
    public void Records_of_levels_this_build_lacks_go_back_into_the_file_unchanged()
    {
        WriteProgress();
        game.Start("Menu");
        PauseResumeQuit();

        var records = SaveFile.Load(saveFile, SaveFolder.Scenes("Menu", "L1", "L2", "Gone"));
        Assert.Equal(LevelUnlockState.Finished, records.levels["Gone"].unlockState);
        Assert.Equal(LevelUnlockState.Finished, records.levels["L2"].unlockState);
    }

    [Fact]
    public void A_save_another_program_holds_is_not_saved_over_until_it_can_be_read_then_both_runs_progress_is_kept()
    {
        byte[] before = WriteProgress();
        // FileShare.None is an OS lock: the game's own open for reading fails as it would
        // while a backup tool or a second program holds the file.
        var holder = new FileStream(saveFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None);
        try
        {
            game.Start("Menu");
            var data = game.gm.playerData;
            Assert.Equal(LevelUnlockState.Unlocked, data.levels["L1"].unlockState);
            Assert.Contains(game.world.notices.posted, n => n.Contains("could not be opened", StringComparison.Ordinal));
            Assert.False(File.Exists(SaveFile.DamagedPathFor(saveFile)));

            // This run's own progress: a branch the file does not have yet.
            data.unlockedBranches.Add(ProgressionBranch.Final);
            game.host.Pause();
            holder.Dispose();
            holder = null!;
            Assert.Equal(before, File.ReadAllBytes(saveFile));
        }
        finally
        {
            holder?.Dispose();
        }

        game.host.Resume();
        Assert.Null(game.gm.saveBlockedReason);
        var merged = SaveFile.Load(saveFile, build);
        Assert.Equal((LevelUnlockState.Finished, LevelUnlockState.Finished, 0.3f), (merged.levels["L1"].unlockState, merged.levels["L2"].unlockState, merged.musicVolume));
        Assert.Equal(new[] { ProgressionBranch.Default, ProgressionBranch.Portals, ProgressionBranch.Final }, merged.unlockedBranches);
        Assert.Equal(LevelUnlockState.Finished, SaveFile.Load(saveFile, SaveFolder.Scenes("Gone")).levels["Gone"].unlockState);
    }

    [Fact]
    public void A_win_is_saved_at_once()
    {
        game.Start("L1");
        game.host.Frames(2);
        MessageHub.PushQueue(new Message(MessageType.LevelWon, null));
        game.host.Frames(2);

        Assert.Equal(LevelUnlockState.Finished, SaveFile.Load(saveFile, build).levels["L1"].unlockState);
    }

    [Fact]
    public void Closing_the_options_saves_them()
    {
        var content = new ResourceStore(ResourceStore.FindContentRoot());
        using var host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates(), resources: content);
        game.UseDataFolder(host.world);
        host.Boot(GameManager.MenuSceneName);
        host.Frames(2);
        var menu = host.world.FindObjectOfType<Mirvo.Game.UI.Menu>()!;
        menu.ShowOptionsScreen();
        host.world.Find("MusicSlider")!.GetComponent<UISlider>()!.value = 0.25f;
        host.Frames(1);
        menu.ShowTitleScreen();

        Assert.Equal(0.25f, SaveFile.Load(saveFile, SceneList.Load(content, GameManager.ScenesListAssetName)!).musicVolume);
    }

    [Theory]
    [InlineData("the folder is a file")]
    [InlineData("the folder cannot be created")]
    [InlineData("another copy holds the folder")]
    public void A_data_folder_the_game_cannot_use_is_said_at_start_and_the_game_plays_without_saving(string trouble)
    {
        string folder = game.dataFolder;
        DataFolderClaim? other = null;
        switch (trouble)
        {
            case "the folder is a file":
                File.WriteAllText(folder, "not a folder");
                break;
            case "the folder cannot be created":
                // Nothing, not even root, makes folders in /proc.
                folder = "/proc/mirvo-test-" + Guid.NewGuid().ToString("N");
                break;
            case "another copy holds the folder":
                other = DataFolderClaim.Take(folder);
                Assert.True(other.canSave);
                WriteProgress();
                break;
        }
        byte[]? before = File.Exists(saveFile) ? File.ReadAllBytes(saveFile) : null;
        using var claim = DataFolderClaim.Take(folder);
        try
        {
            Assert.False(claim.canSave);
            game.Start("L1", w => w.dataFolder = claim);
            Assert.Equal(claim.problem, game.gm.saveBlockedReason);
            Assert.Equal(claim.problem, game.world.notices.current);
            MessageHub.PushQueue(new Message(MessageType.LevelWon, null));
            game.host.Frames(2);
            PauseResumeQuit();
        }
        finally
        {
            other?.Dispose();
            if (File.Exists(game.dataFolder)) File.Delete(game.dataFolder);
        }
        if (before != null) Assert.Equal(before, File.ReadAllBytes(saveFile));
        else Assert.False(File.Exists(saveFile));
    }

    [Fact]
    public void A_failed_save_is_told_in_the_window_once()
    {
        game.Start("Menu");
        // A folder where the file should be: every save fails.
        Directory.CreateDirectory(Path.Combine(saveFile, "in-the-way"));
        game.host.Pause();
        game.host.Resume();

        Assert.Single(game.world.notices.posted, n => n.StartsWith("Your progress could not be saved", StringComparison.Ordinal));
    }
}
