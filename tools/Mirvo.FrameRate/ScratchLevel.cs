using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;

namespace Mirvo.FrameRate;

/// <summary>
/// A measuring level of the tool's own, written as a Tiled map into a scratch folder and
/// opened through the real loader and the game's own set-up, as a shipped level is.
/// </summary>
public static class ScratchLevel
{
    /// <summary>The host, booted and in the level named <paramref name="sceneName"/>; the map is <paramref name="mapXml"/> of the shipped tileset's path.</summary>
    public static HeadlessHost Open(string folder, string sceneName, Func<string, string> mapXml)
    {
        string content = ResourceStore.FindContentRoot() ?? throw new InvalidOperationException("content/ not found");
        Directory.CreateDirectory(folder);
        string tileset = Path.Combine(content, "tilesets", "mirvo.tsx");
        string mapPath = Path.Combine(folder, sceneName + ".tmx");
        File.WriteAllText(mapPath, mapXml(tileset));

        var catalog = MirvoGame.CreateCatalog(new ResourceStore(content));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(tileset));
        catalog.Add(sceneName, () => loader.Open(mapPath));
        var host = new HeadlessHost(catalog, MirvoGame.CreateTemplates());
        host.world.resources.contentRoot = content;
        host.world.dataFolder = DataFolderClaim.Unlocked(Path.Combine(folder, "data"));
        host.Boot(GameManager.MenuSceneName);
        GameManager.instance!.LoadScene(sceneName, true, true);
        host.Frames(10);
        // Long idle runs would otherwise open the "still there?" panel and leave for the menu.
        GameManager.instance!.timeoutTime = float.MaxValue;
        return host;
    }
}
