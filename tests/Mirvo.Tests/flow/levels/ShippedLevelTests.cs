using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Tests.Flow;

public class ShippedLevelTests : IDisposable
{
    private readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        var root = ResourceStore.FindContentRoot()!;
        foreach (var f in Directory.GetFiles(Path.Combine(root, "levels"), "*.tmx").Order())
        {
            // The menu's level map is no level; the menu tests cover it.
            string name = Path.GetFileNameWithoutExtension(f);
            if (name != GameManager.MenuSceneName) data.Add(name);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Every_shipped_level_loads_and_is_ready_to_play(string level)
    {
        var content = new ResourceStore(ResourceStore.FindContentRoot());
        using var host = new HeadlessHost(MirvoGame.CreateCatalog(content), MirvoGame.CreateTemplates());
        host.world.resources.contentRoot = content.contentRoot;
        game.UseDataFolder(host.world);
        host.Boot(GameManager.MenuSceneName);
        var gm = GameManager._instance!;
        gm.LoadScene(level, true, true);
        host.Frames(3);

        Assert.Empty(host.log.Lines(LogLevel.Error));
        Assert.Equal(level, host.world.scenes.activeScene.name);
        Assert.NotNull(gm.tilemap);
        Assert.Equal(level, gm.tilemap!.gameObject.scene.name);
        var player = gm.player!;
        var start = gm.startPoint!;
        Assert.Equal(start.tilePosition, player.playerPos);
        Assert.True(gm.tilemap.TileAt(player.playerPos) != null);
        Assert.True(player.gameObject.activeInHierarchy);
        Assert.NotNull(gm.theSpawnPoint);
        // Placeholders were replaced by their variants.
        foreach (var (_, tile) in gm.tilemap.AllTiles()) Assert.DoesNotContain(tile.name, new[] { "Ground", "Lava", "Lava 0", "Wall" });
    }
}
