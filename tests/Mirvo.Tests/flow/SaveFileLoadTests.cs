using System.Buffers.Binary;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class SaveFileLoadTests : IDisposable
{
    private static readonly SceneList build = SaveFolder.Scenes("Menu", "0-01", "0-02");

    // Where fields start in Record(): 40 bytes of fixed fields come before lastPlayedLevel,
    // whose four bytes plus zoom and the demo flag end the header at 50.
    private const int LevelCountAt = 10;
    private const int LastPlayedLevelAt = 40;
    private const int FirstLevelAt = 50;
    private static readonly int branchCountAt = Record().Length - 4 * 3 - 4;
    private static readonly int lastBranchAt = Record().Length - 4;

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>A played record with levels and three opened branches, so every field carries bytes.</summary>
    private static byte[] Record()
    {
        var data = new PlayerData(build) { lastPlayedLevel = "0-02", zoomAmount = 5f };
        data.levels["0-01"].unlockState = LevelUnlockState.Finished;
        data.levels["0-02"].unlockState = LevelUnlockState.Unlocked;
        data.unlockedBranches = [ProgressionBranch.Default, ProgressionBranch.Enemies, ProgressionBranch.Final];
        return SaveFolder.Bytes(data);
    }

    private PlayerData LoadBytes(byte[] bytes)
    {
        File.WriteAllBytes(folder.saveFile, bytes);
        return SaveFile.Load(folder.saveFile, build);
    }

    [Fact]
    public void A_missing_file_is_a_first_run_and_no_error()
    {
        var data = SaveFile.Load(folder.saveFile, build);

        SaveFolder.AssertFirstRun(data, build);
        Assert.Empty(folder.errors);
    }

    [Fact]
    public void A_file_from_an_older_build_loads_its_known_levels_without_error()
    {
        var old = new PlayerData(SaveFolder.Scenes("Menu", "0-01", "Removed"));
        old.levels["0-01"].unlockState = LevelUnlockState.Finished;
        old.levels["Removed"].unlockState = LevelUnlockState.Finished;

        var data = LoadBytes(SaveFolder.Bytes(old));

        Assert.Empty(folder.errors);
        Assert.Equal(build.sceneNames, data.levels.Keys);
        Assert.Equal(LevelUnlockState.Finished, data.levels["0-01"].unlockState);
        Assert.Equal(LevelUnlockState.Undecided, data.levels["0-02"].unlockState);
    }

    [Fact]
    public void Bytes_after_the_branches_are_ignored()
    {
        var data = LoadBytes([.. Record(), 1, 2, 3]);

        Assert.Empty(folder.errors);
        Assert.Equal((5f, "0-02"), (data.zoomAmount, data.lastPlayedLevel));
        Assert.Equal(new[] { ProgressionBranch.Default, ProgressionBranch.Enemies, ProgressionBranch.Final }, data.unlockedBranches);
    }

    [Fact]
    public void A_file_cut_short_anywhere_is_a_first_run_with_one_error()
    {
        byte[] whole = Record();
        Assert.Equal(5f, LoadBytes(whole).zoomAmount);
        Assert.Empty(folder.errors);

        // Every length short of the whole: each field boundary and each cut inside a field.
        for (int cut = 0; cut < whole.Length; cut++)
        {
            folder.log.Clear();
            var data = LoadBytes(whole[..cut]);

            var errors = folder.errors;
            Assert.True(errors.Count == 1 && errors[0].Contains(folder.saveFile, StringComparison.Ordinal), $"cut at {cut}: {string.Join(" | ", errors)}");
            SaveFolder.AssertFirstRun(data, build);
        }
    }

    [Fact]
    public void A_file_from_a_later_build_keeps_everything_this_build_knows()
    {
        // A later build may add unlock states and branches; what this one knows survives.
        byte[] later = PatchInt(PatchInt(Record(), FirstLevelAt, 4), lastBranchAt, 6);

        var data = LoadBytes(later);

        Assert.Empty(folder.errors);
        Assert.False(File.Exists(SaveFile.DamagedPathFor(folder.saveFile)));
        Assert.Equal(new[] { ProgressionBranch.Default, ProgressionBranch.Enemies }, data.unlockedBranches);
        // The first record written is the first scene's, "Menu": undecided, so the start decides it again.
        Assert.Equal(LevelUnlockState.Undecided, data.levels["Menu"].unlockState);
        Assert.Equal((LevelUnlockState.Finished, LevelUnlockState.Unlocked, "0-02"), (data.levels["0-01"].unlockState, data.levels["0-02"].unlockState, data.lastPlayedLevel));
    }

    [Theory]
    [InlineData("zoom", 1e30f, 5f)]
    [InlineData("zoom", -2f, 3f)]
    [InlineData("swipe", 0f, 4f)]
    [InlineData("swipe", 1000f, 25f)]
    [InlineData("music", 3f, 1f)]
    [InlineData("effects", -0.5f, 0f)]
    [InlineData("music", 0.4f, 0.4f)]
    public void Options_out_of_their_controls_range_are_held_to_it(string option, float saved, float loaded)
    {
        var data = new PlayerData(build);
        switch (option)
        {
            case "zoom": data.zoomAmount = saved; break;
            case "swipe": data.swipeSensitivity = saved; break;
            case "music": data.musicVolume = saved; break;
            default: data.sfxVolume = saved; break;
        }

        var read = LoadBytes(SaveFolder.Bytes(data));

        float value = option switch { "zoom" => read.zoomAmount, "swipe" => read.swipeSensitivity, "music" => read.musicVolume, _ => read.sfxVolume };
        Assert.Equal(loaded, value);
        Assert.Empty(folder.errors);
    }

    [Fact]
    public void A_file_that_cannot_be_opened_is_reported_as_such_and_not_set_aside_as_damaged()
    {
        byte[] bytes = Record();
        File.WriteAllBytes(folder.saveFile, bytes);
        SaveReadResult read;
        using (new FileStream(folder.saveFile, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) read = SaveFile.Read(folder.saveFile, build);

        Assert.Equal(SaveReadOutcome.Unreadable, read.outcome);
        SaveFolder.AssertFirstRun(read.data, build);
        Assert.False(File.Exists(SaveFile.DamagedPathFor(folder.saveFile)));
        Assert.Equal(bytes, File.ReadAllBytes(folder.saveFile));
        Assert.Contains(folder.saveFile, Assert.Single(folder.errors), StringComparison.Ordinal);
    }

    public static TheoryData<string, byte[]> DamagedFiles()
    {
        byte[] record = Record();
        var random = new byte[record.Length];
        new Random(7).NextBytes(random);
        return new()
        {
            { "empty", [] },
            { "zeros, as long as a record", new byte[record.Length] },
            { "zeros, a whole disk block", new byte[4096] },
            { "random bytes", random },
            { "words", "This is not a save file, only a few words in it."u8.ToArray() },
            { "a text longer than the file", Patch(record, LastPlayedLevelAt, 0x7F) },
            { "a text length of int.MaxValue", Splice(record, LastPlayedLevelAt, 0xFF, 0xFF, 0xFF, 0xFF, 0x07) },
            { "a negative text length", Splice(record, LastPlayedLevelAt, 0xFF, 0xFF, 0xFF, 0xFF, 0x0F) },
            { "a text length of six bytes", Splice(record, LastPlayedLevelAt, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x01) },
            { "a negative level count", PatchInt(record, LevelCountAt, -1) },
            { "a level count no file could hold", PatchInt(record, LevelCountAt, int.MaxValue) },
            { "a negative branch count", PatchInt(record, branchCountAt, -1) },
            { "one branch more than the file holds", PatchInt(record, branchCountAt, 4) },
            { "a branch count no file could hold", PatchInt(record, branchCountAt, int.MaxValue) },
            { "a level name that is not UTF-8", Patch(record, FirstLevelAt + 5, 0xFF) },
        };
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_a_first_run_with_one_error_naming_it(string damage, byte[] bytes)
    {
        var data = LoadBytes(bytes);

        var errors = folder.errors;
        Assert.True(errors.Count == 1, $"{damage}: {string.Join(" | ", errors)}");
        Assert.Contains(folder.saveFile, errors[0], StringComparison.Ordinal);
        SaveFolder.AssertFirstRun(data, build);
        // The next save overwrites the file; the damaged bytes are kept beside it.
        Assert.Equal(bytes, File.ReadAllBytes(SaveFile.DamagedPathFor(folder.saveFile)));
    }

    [Fact]
    public void Absurd_lengths_are_refused_before_anything_is_sized_by_them()
    {
        // 100 million would be a 100 MB buffer for a text and 400 MB for the branches.
        const int absurd = 100_000_000;
        byte[] record = Record();
        using var length = new MemoryStream();
        using (var w = new BinaryWriter(length)) w.Write7BitEncodedInt(absurd);

        foreach (var bytes in new[] { Splice(record, LastPlayedLevelAt, length.ToArray()), PatchInt(record, branchCountAt, absurd) })
        {
            folder.log.Clear();
            long before = GC.GetAllocatedBytesForCurrentThread();
            var data = LoadBytes(bytes);
            long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

            Assert.True(allocated < 1_000_000, $"allocated {allocated} bytes");
            Assert.Single(folder.errors);
            SaveFolder.AssertFirstRun(data, build);
        }
    }

    private static byte[] Patch(byte[] bytes, int at, byte value)
    {
        byte[] copy = (byte[])bytes.Clone();
        copy[at] = value;
        return copy;
    }

    private static byte[] PatchInt(byte[] bytes, int at, int value)
    {
        byte[] copy = (byte[])bytes.Clone();
        BinaryPrimitives.WriteInt32LittleEndian(copy.AsSpan(at), value);
        return copy;
    }

    /// <summary>Puts <paramref name="length"/> in place of the one-byte length at <paramref name="at"/>.</summary>
    private static byte[] Splice(byte[] bytes, int at, params byte[] length) => [.. bytes[..at], .. length, .. bytes[(at + 1)..]];
}
