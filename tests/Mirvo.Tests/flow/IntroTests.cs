using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Tests.Flow;

/// <summary>The slime's story before the first level: over the level, skippable, and undone when it ends.</summary>
public class IntroTests
{
    public static TheoryData<string> Skips => new() { "Space", "Enter", "Escape", "click", "tap" };

    private static void Skip(HeadlessHost host, string how)
    {
        var input = host.input;
        var centre = new Vector2(640f, 360f);
        switch (how)
        {
            case "click":
                input.mousePosition = centre;
                input.SetMouseButton(0, true);
                host.Frames(1);
                input.SetMouseButton(0, false);
                host.Frames(1);
                break;
            case "tap":
                input.SetTouches(new[] { new Touch(0, TouchPhase.Began, centre, Vector2.Zero) });
                host.Frames(1);
                input.SetTouches(new[] { new Touch(0, TouchPhase.Ended, centre, Vector2.Zero) });
                host.Frames(1);
                input.ClearTouches();
                host.Frames(1);
                break;
            default:
                host.TapKey(Enum.Parse<Key>(how));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Skips))]
    public void The_first_level_opens_with_the_intro_which_covers_the_level_until_skipped(string how)
    {
        using var f = new FlowGame(GameManager.FirstLevelName);
        f.Start("Menu");
        f.gm.playerData.musicVolume = 0.7f;
        f.Enter(GameManager.FirstLevelName);
        var film = f.gm.cutscene!;
        var ui = f.gm.ui!.gameObject;
        var player = f.gm.player!;

        Assert.True(film.isPlaying);
        Assert.Equal(Cutscenes.intro, film.clip);
        Assert.False(ui.activeSelf);
        Assert.Equal(GameManager.FilmFarClipPlane, f.camera.farClipPlane);
        Assert.Equal(GameState.Loading, f.gm.gameState);
        // Nothing under the film takes input: the character stays put.
        f.host.TapKey(Key.Right);
        f.host.Frames(30);
        Assert.Equal(new Cell(1, 1), player.playerPos);
        Assert.Equal(0f, f.music.volume);

        Skip(f.host, how);

        Assert.Null(f.gm.cutscene);
        Assert.False(film.isPlaying);
        Assert.False(film.gameObject.activeSelf);
        Assert.True(ui.activeSelf);
        Assert.Equal(GameManager.SceneFarClipPlane, f.camera.farClipPlane);
        Assert.Equal(GameState.Running, f.gm.gameState);
        // The input that skipped is not taken as a step or a walk.
        f.host.Frames(30);
        Assert.Equal(new Cell(1, 1), player.playerPos);
        Assert.Equal(0.7f, f.music.volume, 3);
        f.host.TapKey(Key.Right);
        f.host.Frames(30);
        Assert.Equal(new Cell(2, 1), player.playerPos);
    }

    [Fact]
    public void A_game_started_in_the_first_level_plays_the_whole_intro_and_every_later_load_plays_it_again()
    {
        using var f = new FlowGame(GameManager.FirstLevelName);
        f.Start(GameManager.FirstLevelName);
        var film = f.gm.cutscene!;
        Assert.Equal(GameManager.FirstLevelName, f.active);
        Assert.True(f.host.FramesUntil(() => film.isPlaying, 5) > 0);

        var captions = new List<string>();
        int frames = f.host.FramesUntil(() =>
        {
            if (film.isPlaying && (captions.Count == 0 || captions[^1] != film.caption)) captions.Add(film.caption);
            return !film.isPlaying;
        }, 1000);

        Assert.Equal((int)Math.Round(Cutscenes.intro.length / 0.02f), frames);
        Assert.Equal(Cutscenes.intro.shots.Select(s => s.caption), captions);
        Assert.Equal(GameState.Running, f.gm.gameState);
        Assert.True(f.gm.ui!.gameObject.activeSelf);

        f.Enter("Menu");
        f.Enter(GameManager.FirstLevelName);
        Assert.True(f.gm.cutscene!.isPlaying);
    }

    [Fact]
    public void Leaving_the_level_while_the_intro_plays_undoes_what_the_intro_did()
    {
        using var f = new FlowGame(GameManager.FirstLevelName, "A0");
        f.Start("Menu");
        f.Enter(GameManager.FirstLevelName);
        f.host.Frames(30);

        f.Enter("A0");
        f.host.Frames(30);

        Assert.Null(f.gm.cutscene);
        Assert.Empty(f.game.world.FindObjectsOfType<VideoPlayer>());
        Assert.True(f.gm.ui!.gameObject.activeSelf);
        Assert.Equal(1f, f.music.volume, 3);
        Assert.Equal(GameState.Running, f.gm.gameState);
    }
}
