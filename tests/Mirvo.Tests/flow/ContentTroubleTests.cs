using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Tests.Support;

namespace Mirvo.Tests.Flow;

/// <summary>A content folder with something wrong in it: the game starts and says what.</summary>
public class ContentTroubleTests : IDisposable
{
    private readonly TiledTestFolder content = new("content");
    private readonly MemoryLogSink log = new();

    public ContentTroubleTests()
    {
        Directory.CreateDirectory(Path.Combine(content.path, "data"));
        Directory.CreateDirectory(Path.Combine(content.path, "levels"));
        Log.AddThreadSink(log);
    }

    public void Dispose()
    {
        Log.RemoveThreadSink(log);
        content.Dispose();
    }

    private ResourceStore WriteSceneList(string names)
    {
        content.Write(Path.Combine("data", GameManager.ScenesListAssetName + ".json"), $$"""{ "sceneNames": [{{names}}], "defaultUnlockedLevels": ["L1"] }""");
        return new ResourceStore(content.path);
    }

    [Fact]
    public void A_name_twice_in_the_scene_list_keeps_the_scenes_before_it_and_says_so()
    {
        var resources = WriteSceneList("\"Menu\", \"L1\", \"L2\", \"L1\", \"L3\"");

        var catalog = MirvoGame.CreateCatalog(resources);

        Assert.Equal(new[] { "Menu", "L1", "L2" }, catalog.all.Select(d => d.name));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.StartsWith("Argument exception.", StringComparison.Ordinal));
        Assert.Contains(log.Lines(LogLevel.Error), l => l.Contains("\"L1\" is in the scene list twice", StringComparison.Ordinal));
    }

    [Fact]
    public void A_level_file_missing_when_play_is_pressed_is_told_in_the_window()
    {
        var resources = WriteSceneList("\"Menu\", \"L1\"");
        using var game = new TestGame();
        using var host = new HeadlessHost(MirvoGame.CreateCatalog(resources), MirvoGame.CreateTemplates(), resources: resources);
        game.UseDataFolder(host.world);
        host.Boot("Menu");
        host.Frames(3);

        GameManager._instance!.LoadScene("L1", true, false);
        host.Frames(10);

        Assert.Equal("Menu", host.world.scenes.activeScene.name);
        string told = Assert.Single(host.world.notices.posted, n => n.Contains("\"L1\" could not be opened", StringComparison.Ordinal));
        Assert.Contains("L1.tmx: the file does not exist", told, StringComparison.Ordinal);
    }
}
