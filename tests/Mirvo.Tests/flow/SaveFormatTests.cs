using System.Numerics;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

public class SaveFormatTests
{
    [Fact]
    public void A_fresh_record_is_written_field_by_field_in_the_fixed_order()
    {
        var data = new PlayerData(SaveFolder.Scenes("Menu", "0-01"));

        byte[] expected =
        [
            0, 0, 0, 0, 0, 0, 0, 0,         // audioVolume
            0, 0,                           // split and unite animations played
            2, 0, 0, 0,                     // level count, long before the records
            0x00, 0x00, 0x80, 0x3F,         // sfxVolume 1 (before music)
            0x00, 0x00, 0x80, 0x3F,         // musicVolume 1
            0x00, 0x00, 0xB0, 0x41,         // swipeSensitivity 22
            1, 1,                           // labelWalls, useVibration
            0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, // lastMainMenuCameraPos
            4, (byte)'0', (byte)'-', (byte)'0', (byte)'1', // lastPlayedLevel
            0x00, 0x00, 0x80, 0x40,         // zoomAmount 4
            0,                              // skipDemoPanelUsed
            0xFF, 0xFF, 0xFF, 0xFF, 4, (byte)'M', (byte)'e', (byte)'n', (byte)'u',
            0xFF, 0xFF, 0xFF, 0xFF, 4, (byte)'0', (byte)'-', (byte)'0', (byte)'1',
            0, 0, 0, 0,                     // no branches
        ];
        Assert.Equal(expected, SaveFolder.Bytes(data));
    }

    [Fact]
    public void A_text_is_prefixed_by_its_utf8_byte_length_not_its_char_count()
    {
        // 100 chars, 200 bytes: a char count would write 64, not C8 01.
        var data = new PlayerData(SaveFolder.Scenes()) { lastPlayedLevel = new string('é', 100) };

        byte[] bytes = SaveFolder.Bytes(data);

        Assert.Equal(new byte[] { 0xC8, 0x01, 0xC3, 0xA9 }, bytes[40..44]);
        Assert.Equal(data.lastPlayedLevel, SaveFolder.Read(bytes, SaveFolder.Scenes()).lastPlayedLevel);
    }

    [Fact]
    public void Every_field_survives_a_round_trip_over_the_current_build()
    {
        var saved = new PlayerData(SaveFolder.Scenes("Menu", "0-01", "0-02", "Removed"))
        {
            audioVolume = 0.25,
            levelBranchSplitAnimationPlayed = true,
            levelBranchUniteAnimationPlayed = true,
            labelWalls = false,
            useVibration = false,
            skipDemoPanelUsed = true,
            musicVolume = 0.5f,
            sfxVolume = 0.75f,
            swipeSensitivity = 9.5f,
            zoomAmount = 3.5f,
            lastMainMenuCameraPos = new Vector3(1.5f, -2f, -10f),
            lastPlayedLevel = "0-02",
            unlockedBranches = [ProgressionBranch.Default, ProgressionBranch.Portals, ProgressionBranch.Default, ProgressionBranch.Final, ProgressionBranch.Portals],
        };
        saved.levels["Menu"].unlockState = LevelUnlockState.Locked;
        saved.levels["0-01"].unlockState = LevelUnlockState.Finished;
        saved.levels["0-02"].unlockState = LevelUnlockState.Unlocked;
        saved.levels["Removed"].unlockState = LevelUnlockState.Finished;

        // The new build dropped "Removed" and added "0-03".
        var build = SaveFolder.Scenes("Menu", "0-01", "0-02", "0-03");
        var read = SaveFolder.Read(SaveFolder.Bytes(saved), build);

        Assert.Equal(
            (0.25, true, true, false, false, true, 0.5f, 0.75f, 9.5f, 3.5f, new Vector3(1.5f, -2f, -10f), "0-02"),
            (read.audioVolume, read.levelBranchSplitAnimationPlayed, read.levelBranchUniteAnimationPlayed, read.labelWalls,
             read.useVibration, read.skipDemoPanelUsed, read.musicVolume, read.sfxVolume, read.swipeSensitivity,
             read.zoomAmount, read.lastMainMenuCameraPos, read.lastPlayedLevel));
        Assert.Equal(saved.unlockedBranches, read.unlockedBranches);
        Assert.Equal(build.sceneNames, read.levels.Keys);
        Assert.Equal(
            new[] { LevelUnlockState.Locked, LevelUnlockState.Finished, LevelUnlockState.Unlocked, LevelUnlockState.Undecided },
            read.levels.Values.Select(l => l.unlockState));
        Assert.Equal(new[] { "Menu", "0-01", "0-02", "0-03" }, read.idToName.OrderBy(p => p.Key).Select(p => p.Value));
        // The dropped level's record is kept aside and goes back into the file unchanged.
        Assert.Equal(new[] { new SavedLevelRecord((int)LevelUnlockState.Finished, "Removed") }, read.otherLevels);
    }

    [Fact]
    public void Options_that_read_as_nan_or_infinity_take_their_first_run_values()
    {
        var saved = new PlayerData(SaveFolder.Scenes("Menu", "0-01"))
        {
            sfxVolume = float.NaN,
            musicVolume = float.PositiveInfinity,
            swipeSensitivity = float.NaN,
            zoomAmount = float.NegativeInfinity,
            lastMainMenuCameraPos = new System.Numerics.Vector3(float.NaN, 2f, 0f),
        };
        var read = SaveFolder.Read(SaveFolder.Bytes(saved), SaveFolder.Scenes("Menu", "0-01"));
        Assert.Equal((1f, 1f, 22f, 4f), (read.sfxVolume, read.musicVolume, read.swipeSensitivity, read.zoomAmount));
        Assert.Equal(new System.Numerics.Vector3(0f, 2f, 0f), read.lastMainMenuCameraPos);
    }
}
