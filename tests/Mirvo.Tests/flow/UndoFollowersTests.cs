using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Game.Rules;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;
using Mirvo.Tests.Player;
using Mirvo.Tests.Support;
using Mirvo.Tests.Tutorial;

namespace Mirvo.Tests.Flow;

/// <summary>What shows the level beside its objects follows an undo: the interface, the tutorial, the camera, the aim and the walk.</summary>
public class UndoFollowersTests
{
    [Fact]
    public void The_lives_bar_the_tutorial_the_camera_and_the_pause_follow_an_undo_of_a_death()
    {
        using var game = new UndoLevel("0-03");
        var popup = TutorialSteps.Add(game.gm, TutorialSteps.Trigger("Bridge", MessageType.CorpseSpawned, TiledScenes.Level,
            HighlightTarget.LastPlacedBridge, CameraFocusMode.LastPlacedBridge));
        var tutorials = TutorialSteps.Wire(game.gm);
        var lives = game.gm.ui!.livesPanel!;
        var camera = game.gm.cameraController!;
        game.Play("R R");
        var before = game.Read();
        game.Press(Move.Step(Direction.RIGHT));
        game.host.Frames(40);
        // Into the lava: a life less, and the tutorial pauses the game over the new bridge.
        Assert.True(popup.isShown);
        Assert.True(camera.focused);
        Assert.Equal(2, lives.numberOfLives);
        Assert.Equal(Mirvo.Game.Flow.GameState.Paused, game.gm.gameState);

        game.Undo();
        Assert.Equal(before, game.Read());
        Assert.False(popup.isShown);
        Assert.Null(tutorials.shownPopup);
        Assert.False(camera.focused);
        Assert.Equal(3, lives.numberOfLives);
        Assert.Equal(2 * 3 - 2, lives.shownPicture);
        Assert.True(game.gm.ui.rewindOverlay!.gameObject.activeSelf);
        game.host.Frames(10);
        Assert.False(game.gm.ui.rewindOverlay.gameObject.activeSelf);
        game.AssertAtRest();

        // Behind the pause menu nothing is taken back.
        game.Play("R");
        var paused = game.Read();
        game.gm.ui.pauseMenu!.PauseButtonClicked();
        game.host.Frames(1);
        game.Undo();
        Assert.Equal(paused, game.Read());
        Assert.Equal(3, game.attempt.moves.Count);
    }

    [Fact]
    public void The_aim_line_and_the_walk_marker_go_and_Z_aims_while_the_keyboard_aims()
    {
        // The first level that lets the slime throw.
        using (var game = new UndoLevel("0-05"))
        {
            var start = game.Read();
            game.Play("R");
            // Aiming by keyboard, Z is the lower-left diagonal; Backspace still takes the step back.
            var line = game.world.FindObjectOfType<ThrowDistanceLineController>()!;
            game.host.input.SetKey(Key.Space, true);
            game.host.Frames(1);
            game.Tap(Key.Z);
            Assert.True(line.isVisible);
            Assert.Single(game.attempt.moves);
            game.Tap(Key.Backspace);
            game.host.input.SetKey(Key.Space, false);
            game.host.Frames(1);
            Assert.Equal(start, game.Read());
            Assert.False(line.isVisible);
            Assert.Empty(game.attempt.moves);
            game.AssertAtRest();
        }

        using var level = new InputLevel(".......", "P......", ".......");
        // A walk stops with the undo of its step under way, and its marker goes.
        var far = new Cell(6, 1);
        for (int i = 0; i < 2; i++) level.Click(level.ScreenOf(far));
        level.host.Frames(30);
        Assert.True(level.markerShown);
        var walked = level.player.playerPos;
        level.host.TapKey(Key.Backspace);
        Assert.False(level.markerShown);
        Assert.Null(level.player.walkSequenceRoutine);
        level.host.Frames(60);
        Assert.Equal(walked - new Cell(1, 0), level.player.playerPos);
        Assert.True(level.player.IsInputAccepted());
    }

    [Theory]
    [InlineData("Z")]
    [InlineData("Backspace")]
    [InlineData("pad")]
    public void A_held_undo_takes_one_turn_back_at_once_then_repeats_after_a_delay(string how)
    {
        using var game = new UndoLevel("0-07");
        game.Play("U U D D R R R R");
        void Hold(bool held)
        {
            if (how == "pad") game.host.input.SetGamepadButton(PlayerController.UndoButton, held);
            else game.host.input.SetKey(how == "Z" ? Key.Z : Key.Backspace, held);
        }
        int Left() => game.attempt.moves.Count;

        Hold(true);
        game.host.Frames(1);
        Assert.Equal(7, Left());
        game.host.Frames(PlayerController.UndoRepeatDelaySteps - 1);
        Assert.Equal(7, Left());
        game.host.Frames(1);
        Assert.Equal(6, Left());
        game.host.Frames(PlayerController.UndoRepeatSteps);
        Assert.Equal(5, Left());
        game.host.Frames(PlayerController.UndoRepeatSteps);
        Assert.Equal(4, Left());
        Hold(false);
        game.host.Frames(40);
        Assert.Equal(4, Left());
        game.AssertAtRest();

        // The interface's button takes one.
        game.gm.ui!.undoButton!.Click();
        Assert.Equal(3, Left());
    }

    [Fact]
    public void A_level_the_rules_cannot_play_says_so_and_keeps_its_state()
    {
        using var level = new InputLevel("P.....");
        // Too slow a respawn for the rules: they leave this level to the game.
        level.player.respawnTime = 1f;
        level.host.TapKey(Key.Right);
        level.UntilInputTaken();
        var at = level.player.playerPos;
        level.host.TapKey(Key.Z);
        Assert.Equal(at, level.player.playerPos);
        Assert.Contains(Mirvo.Game.Flow.LevelCommands.CannotUndoNotice, level.world.notices.posted);
    }
}
