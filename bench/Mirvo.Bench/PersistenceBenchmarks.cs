using BenchmarkDotNet.Attributes;
using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;

namespace Mirvo.Bench;

/// <summary>The save file written and read back, and a shipped level map read and checked.</summary>
[MemoryDiagnoser]
public class PersistenceBenchmarks
{
    private string folder = "";
    private string savePath = "";
    private string levelPath = "";
    private SceneList sceneList = new();
    private PlayerData data = new();
    private LevelLoader? loader;

    [GlobalSetup]
    public void Setup()
    {
        string content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        folder = Path.Combine(Path.GetTempPath(), "mirvo-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        savePath = Path.Combine(folder, "player.save");
        var resources = new ResourceStore(content);
        sceneList = SceneList.Load(resources, GameManager.ScenesListAssetName) ?? throw new InvalidOperationException("no scene list");
        data = new PlayerData(sceneList);
        if (!SaveFile.Save(savePath, data)) throw new InvalidOperationException("saving failed");
        string tileset = Path.Combine(content, "tilesets", "mirvo.tsx");
        loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(tileset));
        levelPath = Path.Combine(content, "levels", "2-01.tmx");
        if (loader.Open(levelPath) == null) throw new InvalidOperationException("2-01 does not load");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(folder, true);

    [Benchmark]
    public bool SavePlayerData() => SaveFile.Save(savePath, data);

    [Benchmark]
    public PlayerData LoadPlayerData() => SaveFile.Load(savePath, sceneList);

    [Benchmark]
    public object? OpenLevelMap() => loader!.Open(levelPath);
}
