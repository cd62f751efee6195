using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.Fuzz;

/// <summary>
/// Damages real save files in thousands of seeded ways. The format has no checksum,
/// so a flipped bit inside a number can load as another valid record; what must
/// hold for every input is that loading never throws, a read that fails is one
/// error and a first run, and whatever was loaded saves to a file that reads back.
/// </summary>
public class SaveFileFuzzTests : IDisposable
{
    private static readonly int Seed = FuzzBudget.Seed(20240611);
    private static readonly int MutationsPerRecord = 1000 * FuzzBudget.Scale;

    // The shipped scene list, so records are as long and as varied as a real player's.
    private static readonly SceneList build = SceneList.Load(new ResourceStore(ResourceStore.FindContentRoot()), GameManager.ScenesListAssetName)!;

    // A 7-bit length of int.MaxValue, one of -1, and one whose fifth byte overflows an int.
    private static readonly byte[][] hugeLengths =
    [
        [0xFF, 0xFF, 0xFF, 0xFF, 0x07],
        [0xFF, 0xFF, 0xFF, 0xFF, 0x0F],
        [0x80, 0x80, 0x80, 0x80, 0x7F],
    ];

    private readonly SaveFolder folder = new();

    public void Dispose() => folder.Dispose();

    private static IEnumerable<PlayerData> Originals()
    {
        var firstRun = new PlayerData(build);
        firstRun.unlockedBranches.Add(ProgressionBranch.Default);
        yield return firstRun;

        // Half the game played, with a level this build no longer has and a name that is not ASCII.
        var played = new PlayerData(build) { lastPlayedLevel = "2-03", zoomAmount = 3.5f, audioVolume = 0.25, labelWalls = false, swipeSensitivity = 9f, musicVolume = 0.4f };
        foreach (var level in played.levels.Values) level.unlockState = string.CompareOrdinal(level.name, "2-03") < 0 ? LevelUnlockState.Finished : LevelUnlockState.Locked;
        played.levels["2-03"].unlockState = LevelUnlockState.Unlocked;
        played.otherLevels.Add(new SavedLevelRecord((int)LevelUnlockState.Finished, "Ünïcode-Level"));
        played.unlockedBranches = [ProgressionBranch.Default, ProgressionBranch.Enemies, ProgressionBranch.Portals, ProgressionBranch.SpawnPointSwitch, ProgressionBranch.DefaultHard];
        yield return played;
    }

    [Trait("Category", "Slow")]
    [Fact]
    public void Damaged_save_files_never_throw_and_never_lead_to_a_damaged_save()
    {
        var random = new Random(Seed);
        int tried = 0;
        foreach (var original in Originals())
        {
            byte[] clean = SaveFolder.Bytes(original);
            for (int i = 0; i < MutationsPerRecord; i++)
            {
                byte[] damaged = Mutate(random, clean);
                CheckLoad(clean, damaged, $"seed {Seed}, input {tried}");
                tried++;
            }
        }
    }

    private void CheckLoad(byte[] clean, byte[] damaged, string label)
    {
        folder.log.Clear();
        File.WriteAllBytes(folder.saveFile, damaged);

        var loaded = SaveFile.Load(folder.saveFile, build);

        var errors = folder.errors;
        Assert.True(errors.Count <= 1, $"{label}: {string.Join(" | ", errors)}");
        AssertInRange(loaded, label);
        bool keepsWholeRecord = damaged.AsSpan().StartsWith(clean);
        if (errors.Count == 1) SaveFolder.AssertFirstRun(loaded, build);
        if (keepsWholeRecord) Assert.True(errors.Count == 0 && SaveFolder.Bytes(loaded).AsSpan().SequenceEqual(clean), $"{label}: a trailing change lost the record");
        else if (clean.AsSpan().StartsWith(damaged)) Assert.True(errors.Count == 1, $"{label}: a file cut to {damaged.Length} bytes loaded without error");

        folder.log.Clear();
        Assert.True(SaveFile.Save(folder.saveFile, loaded), label);
        var reloaded = SaveFile.Load(folder.saveFile, build);
        Assert.True(folder.errors.Count == 0, $"{label}: {string.Join(" | ", folder.errors)}");
        Assert.Equal(SaveFolder.Bytes(loaded), SaveFolder.Bytes(reloaded));
    }

    // Whatever loads is something the game's screens and systems can take as it is.
    private static void AssertInRange(PlayerData data, string label)
    {
        Assert.True(data.sfxVolume is >= PlayerData.MinVolume and <= PlayerData.MaxVolume, $"{label}: effects volume {data.sfxVolume}");
        Assert.True(data.musicVolume is >= PlayerData.MinVolume and <= PlayerData.MaxVolume, $"{label}: music volume {data.musicVolume}");
        Assert.True(data.zoomAmount is >= PlayerData.MinZoom and <= PlayerData.MaxZoom, $"{label}: zoom {data.zoomAmount}");
        Assert.True(data.swipeSensitivity is >= PlayerData.MinSwipeSensitivity and <= PlayerData.MaxSwipeSensitivity, $"{label}: swipe sensitivity {data.swipeSensitivity}");
        Assert.True(float.IsFinite(data.lastMainMenuCameraPos.X) && float.IsFinite(data.lastMainMenuCameraPos.Y) && float.IsFinite(data.lastMainMenuCameraPos.Z), $"{label}: map camera {data.lastMainMenuCameraPos}");
        Assert.Equal(build.sceneNames, data.levels.Keys);
        Assert.All(data.levels.Values, l => Assert.True(Enum.IsDefined(l.unlockState), $"{label}: {l.name} is {(int)l.unlockState}"));
        Assert.All(data.unlockedBranches, b => Assert.True(Enum.IsDefined(b), $"{label}: branch {(int)b}"));
        Assert.DoesNotContain(data.otherLevels, o => data.levels.ContainsKey(o.name));
    }

    /// <summary>One to three damages of the kinds disks and crashes cause, applied in turn.</summary>
    private static byte[] Mutate(Random random, byte[] clean)
    {
        var bytes = new List<byte>(clean);
        int count = random.Next(1, 4);
        for (int n = 0; n < count; n++)
        {
            int at = random.Next(bytes.Count + 1);
            switch (random.Next(6))
            {
                case 0:
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                case 1:
                    if (bytes.Count > 0)
                    {
                        int i = random.Next(bytes.Count);
                        bytes[i] ^= (byte)(1 << random.Next(8));
                    }
                    break;
                case 2:
                    byte fill = random.Next(2) == 0 ? (byte)0x00 : (byte)0xFF;
                    for (int i = at; i < Math.Min(bytes.Count, at + random.Next(1, 9)); i++) bytes[i] = fill;
                    break;
                case 3:
                    byte[] length = hugeLengths[random.Next(hugeLengths.Length)];
                    // Over the bytes that were there, or pushed in between them.
                    if (random.Next(2) == 0) bytes.RemoveRange(at, Math.Min(length.Length, bytes.Count - at));
                    bytes.InsertRange(at, length);
                    break;
                case 4:
                    var junk = new byte[random.Next(1, 9)];
                    random.NextBytes(junk);
                    bytes.InsertRange(at, junk);
                    break;
                default:
                    bytes.RemoveRange(at, Math.Min(random.Next(1, 9), bytes.Count - at));
                    break;
            }
        }
        return bytes.ToArray();
    }
}
