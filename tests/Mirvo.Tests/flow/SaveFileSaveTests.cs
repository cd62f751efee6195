using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class SaveFileSaveTests : IDisposable
{
    private static readonly SceneList build = SaveFolder.Scenes("Menu", "0-01");

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static PlayerData Played(float zoom)
    {
        var data = new PlayerData(build) { zoomAmount = zoom };
        data.levels["0-01"].unlockState = LevelUnlockState.Finished;
        data.unlockedBranches.Add(ProgressionBranch.Default);
        return data;
    }

    [Fact]
    public void Saving_creates_the_folder_replaces_the_old_file_and_leaves_nothing_else()
    {
        string nested = Path.Combine(folder.path, "not", "yet");
        string target = Path.Combine(nested, GameManager.SaveFileName);

        Assert.True(SaveFile.Save(target, Played(3.5f)));
        Assert.True(SaveFile.Save(target, Played(4.5f)));

        Assert.Empty(folder.errors);
        Assert.Equal(new[] { target }, Directory.GetFileSystemEntries(nested));
        Assert.Equal(SaveFolder.Bytes(Played(4.5f)), File.ReadAllBytes(target));
        var read = SaveFile.Load(target, build);
        Assert.Equal((4.5f, LevelUnlockState.Finished), (read.zoomAmount, read.levels["0-01"].unlockState));
    }

    [Theory]
    [InlineData("the folder is a file")]
    [InlineData("the temporary name is taken by a folder")]
    [InlineData("the save file is a folder")]
    [InlineData("the record fails halfway")]
    public void A_failed_save_keeps_the_previous_file_and_leaves_no_temporary_file(string breakage)
    {
        byte[] previous = SaveFolder.Bytes(Played(5f));
        var data = Played(7f);
        string target = folder.saveFile;
        string? kept = target;
        switch (breakage)
        {
            case "the folder is a file":
                kept = Path.Combine(folder.path, "blocked");
                target = Path.Combine(kept, GameManager.SaveFileName);
                break;
            case "the temporary name is taken by a folder":
                Directory.CreateDirectory(SaveFile.TempPathFor(target));
                break;
            case "the save file is a folder":
                Directory.CreateDirectory(Path.Combine(target, "inside"));
                kept = null;
                break;
            case "the record fails halfway":
                data.levels["broken"] = new LevelData(null!, LevelUnlockState.Unlocked);
                break;
        }
        if (kept != null) File.WriteAllBytes(kept, previous);

        Assert.False(SaveFile.Save(target, data));

        var errors = folder.errors;
        Assert.True(errors.Count == 1, string.Join(" | ", errors));
        Assert.Contains(target, errors[0], StringComparison.Ordinal);
        if (kept != null) Assert.Equal(previous, File.ReadAllBytes(kept));
        else Assert.True(Directory.Exists(target));
        Assert.Empty(Directory.GetFiles(folder.path, "*.tmp", SearchOption.AllDirectories));
    }
}
