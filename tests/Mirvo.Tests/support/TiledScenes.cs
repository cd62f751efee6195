using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;

namespace Mirvo.Tests.Support;

/// <summary>Gives a test game the menu and a level "L1" read from a map file, as the game reads its levels.</summary>
public static class TiledScenes
{
    public const string Level = "L1";

    /// <param name="paletteTileset">The tileset whose variants replace the placeholder tiles; none: the built-in ones.</param>
    public static void Add(TestGame game, string mapPath, string? paletteTileset = null)
    {
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(paletteTileset));
        game.catalog.Add(Level, (out string? problem) => loader.Open(mapPath, out problem));
    }

    /// <summary>Boots straight into the level; one that logs an error fails the test here.</summary>
    public static HeadlessHost Start(TestGame game)
    {
        var host = game.Start(Level);
        Assert.Empty(host.log.Lines(LogLevel.Error));
        return host;
    }

    /// <summary>From the running menu, loads the level and runs frames until the character is alive.</summary>
    public static void LoadFromMenu(TestGame game)
    {
        game.gm.LoadScene(Level, true, true);
        if (game.host.FramesUntil(() => game.gm.player is { state: PlayerController.PlayerStates.Alive }, 10) < 0)
        {
            throw new InvalidOperationException("The level did not start: " + string.Join(" | ", game.host.log.Lines(LogLevel.Error)));
        }
    }
}
