using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>A temporary folder for save files and a log that records what the save code reports.</summary>
public sealed class SaveFolder : IDisposable
{
    public readonly string path = Path.Combine(Path.GetTempPath(), "mirvo-save-" + Guid.NewGuid().ToString("N"));
    public readonly MemoryLogSink log = new();

    public SaveFolder()
    {
        Directory.CreateDirectory(path);
        Log.AddThreadSink(log);
    }

    public string saveFile => Path.Combine(path, GameManager.SaveFileName);

    public List<string> errors => log.Lines(LogLevel.Error).ToList();

    public static SceneList Scenes(params string[] names) => new() { sceneNames = names.ToList() };

    public static byte[] Bytes(PlayerData data)
    {
        using var stream = new MemoryStream();
        using (var writer = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true)) data.Serialize(writer);
        return stream.ToArray();
    }

    public static PlayerData Read(byte[] bytes, SceneList scenes)
    {
        using var reader = new BinaryReader(new MemoryStream(bytes));
        return PlayerData.Deserialize(reader, scenes);
    }

    /// <summary>What a first run starts with: every scene undecided, only the default branch open, default options.</summary>
    public static void AssertFirstRun(PlayerData data, SceneList scenes)
    {
        Assert.Equal(scenes.sceneNames, data.levels.Keys);
        Assert.All(data.levels.Values, l => Assert.Equal(LevelUnlockState.Undecided, l.unlockState));
        Assert.Equal(new[] { ProgressionBranch.Default }, data.unlockedBranches);
        Assert.Equal("0-01", data.lastPlayedLevel);
        Assert.Equal((22f, 4f, 1f, 1f), (data.swipeSensitivity, data.zoomAmount, data.musicVolume, data.sfxVolume));
        Assert.True(data.labelWalls && data.useVibration);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        try
        {
            if (Directory.Exists(path)) Directory.Delete(path, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
