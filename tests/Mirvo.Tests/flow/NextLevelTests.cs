using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>Where "next" leads: the scene a level names, the next of its branch, the menu, or the outro after the last level.</summary>
public class NextLevelTests
{
    private static FlowGame Game()
    {
        var f = new FlowGame("A0", "A1", "A2", "A3", "A4", "Loose", GameManager.LastLevelName);
        f.Start("Menu");
        f.Branch(ProgressionBranch.Default, "A0", "A1", "A2", "A3", "A4");
        f.Branch(ProgressionBranch.Final, GameManager.LastLevelName);
        return f;
    }

    [Theory]
    [InlineData("A1", "default", "A2")]
    [InlineData("A4", "default", "Menu")]
    [InlineData("A1", "A3", "A3")]
    [InlineData("5-10", "A3", "A3")]
    // Not on the map: treated as the first level of the default branch.
    [InlineData("Loose", "default", "A1")]
    public void Next_goes_to_the_named_scene_else_the_next_of_the_branch_else_the_menu(string from, string nextLevelToLoad, string expected)
    {
        using var f = Game();
        f.Enter(from);
        f.gm.nextLevelToLoad = nextLevelToLoad;
        f.gm.playerData.lastPlayedLevel = "A0";

        f.gm.LoadNextLevel();

        Assert.Null(f.gm.cutscene);
        Assert.Equal(GameState.Loading, f.gm.gameState);
        Assert.True(f.host.FramesUntil(() => f.gm.loadRoutine == null, 20) > 0);
        Assert.Equal(expected, f.active);
        // Continuing records the level it leaves.
        Assert.Equal(from, f.gm.playerData.lastPlayedLevel);
    }

    [Fact]
    public void Next_after_the_last_level_plays_the_outro_over_the_level_and_then_goes_to_the_menu()
    {
        using var f = Game();
        f.gm.outro = FlowGame.ShortClip("Outro", 0.5f);
        f.gm.playerData.musicVolume = 0.7f;
        f.Enter("5-10");
        var ui = f.gm.ui!.gameObject;
        var levelCamera = f.camera;

        f.gm.LoadNextLevel();
        f.gm.LoadNextLevel();
        var film = f.gm.cutscene!;
        Assert.Equal(GameManager.CutsceneObjectName, film.gameObject.name);
        Assert.Single(f.game.world.FindObjectsOfType<VideoPlayer>());
        Assert.Equal(GameState.Loading, f.gm.gameState);
        Assert.Equal(GameManager.FilmFarClipPlane, levelCamera.farClipPlane);

        f.host.Frames(1);
        Assert.True(film.isPlaying);
        Assert.False(ui.activeSelf);
        f.host.Frames(24);
        Assert.Equal(0f, f.music.volume);
        Assert.Equal("5-10", f.active);

        // Half a second of film is 25 frames; the menu arrives one frame after its end.
        int frames = f.host.FramesUntil(() => f.active == "Menu", 10);
        Assert.Equal(2, frames);
        Assert.Null(f.gm.cutscene);
        f.host.Frames(30);
        Assert.Equal(0.7f, f.music.volume, 3);
        Assert.Equal(GameState.Running, f.gm.gameState);
        Assert.Equal(GameManager.SceneFarClipPlane, f.camera.farClipPlane);
    }
}
