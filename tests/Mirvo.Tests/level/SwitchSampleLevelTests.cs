using Mirvo.Engine;
using Mirvo.Game;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.Flow;
using static Mirvo.Game.Player.Direction;

namespace Mirvo.Tests.Level;

public class SwitchSampleLevelTests
{
    [Fact]
    public void The_switch_level_is_won_by_opening_both_walls_in_turn()
    {
        using var game = new TestGame();
        // Winning records the level, so the build must know it.
        game.sceneListJson = """{ "sceneNames": ["Menu", "0-07"], "defaultUnlockedLevels": ["0-07"] }""";
        var content = ResourceStore.FindContentRoot()!;
        var loader = new LevelLoader(MirvoGame.CreateVocabulary(), TilePalette.FromTileset(Path.Combine(content, "tilesets", "mirvo.tsx")));
        game.catalog.Add("Menu", (w, s) => TestGame.BuildMenu(w));
        game.catalog.Add("0-07", () => loader.Open(Path.Combine(content, "levels", "0-07.tmx")));
        var host = game.Start("0-07");
        int won = 0;
        game.gm.messageHub!._StartListening(MessageType.LevelWon, m => won++, MethodPriority.Default, false);
        host.Frames(1);
        Assert.Empty(host.log.Lines(LogLevel.Error));
        var player = game.gm.player!;

        void Step(Direction dir)
        {
            player.Move(dir);
            host.FramesUntil(() => player.state != PlayerController.PlayerStates.PlayingMoveAnimation, 100);
        }

        // Straight for the goal, the first wall stops the character.
        foreach (var dir in new[] { RIGHT, RIGHT, RIGHT }) Step(dir);
        Assert.Equal(new Cell(3, 1), player.playerPos);

        // Up to the switch in the corner, back through its wall, aside onto the second switch, through the second wall.
        foreach (var dir in new[] { UP, UP, LEFT, LEFT, RIGHT, RIGHT, DOWN, DOWN, RIGHT, RIGHT, UP, RIGHT, DOWN, RIGHT, RIGHT, RIGHT, UP, UP }) Step(dir);
        host.Frames(1);
        Assert.Equal(new Cell(9, 3), player.playerPos);
        Assert.Equal(1, won);
    }
}
