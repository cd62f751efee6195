using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Game.Tutorial;
using Mirvo.Game.UI;
using Mirvo.Tests.Flow;
using Mirvo.Tests.UI;
using static Mirvo.Game.Messaging.MessageType;
using static Mirvo.Tests.Tutorial.TutorialSteps;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Tutorial;

/// <summary>When a step is shown, what it points at, and what showing and dismissing it do to the game.</summary>
public class TutorialControllerTests
{
    private const string Level = "L1";

    [Fact]
    public void A_step_shows_only_in_its_scenes()
    {
        using var flow = new FlowGame("0-14", "0-15");
        flow.Start(GameManager.MenuSceneName);
        var popup = Add(flow.gm, Trigger("Late", TutorialContinueButtonKlicked, "0-15"));
        var tutorials = Wire(flow.gm);

        flow.Enter("0-14");
        Send(flow.gm, flow.host, TutorialContinueButtonKlicked);
        Assert.False(popup.isShown);
        Assert.Empty(tutorials.usedTriggers);

        flow.Enter("0-15");
        Send(flow.gm, flow.host, TutorialContinueButtonKlicked);
        Assert.True(popup.isShown);
    }

    [Fact]
    public void A_step_waits_for_its_prerequisite_and_is_shown_once()
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var first = Trigger("First", TutorialContinueButtonKlicked, Level);
        var firstPopup = Add(gm, first);
        var secondPopup = Add(gm, Trigger("Second", CorpseVanishTutorialTriggered, Level, prerequisites: first));
        var tutorials = Wire(gm);

        Send(gm, level.host, CorpseVanishTutorialTriggered);
        Assert.False(secondPopup.isShown);
        Assert.Empty(tutorials.usedTriggers);

        Send(gm, level.host, TutorialContinueButtonKlicked);
        Assert.Same(firstPopup, tutorials.shownPopup);
        firstPopup.Clicked();
        level.host.Frames(1);

        Send(gm, level.host, CorpseVanishTutorialTriggered);
        Assert.Same(secondPopup, tutorials.shownPopup);
        secondPopup.Clicked();
        level.host.Frames(1);

        // Never twice in a run.
        Send(gm, level.host, TutorialContinueButtonKlicked);
        Send(gm, level.host, CorpseVanishTutorialTriggered);
        Assert.Null(tutorials.shownPopup);
        Assert.Equal(2, level.f.Count(GamePaused));
        Assert.Equal(2, level.f.Count(GameUnpaused));
    }

    // Decided in the order the triggers subscribed, which is the popups' child order.
    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 1)]
    public void Two_steps_on_one_message_are_decided_in_child_order(bool prerequisiteFirst, int shown)
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var first = Trigger("First", TutorialContinueButtonKlicked, Level);
        var second = Trigger("Second", TutorialContinueButtonKlicked, Level, prerequisites: first);
        var popups = prerequisiteFirst ? new[] { Add(gm, first), Add(gm, second) } : new[] { Add(gm, second), Add(gm, first) };
        var tutorials = Wire(gm);

        Send(gm, level.host, TutorialContinueButtonKlicked);
        Assert.Equal(shown, tutorials.usedTriggers.Count);
        var firstPopup = Array.Find(popups, p => p.trigger == first)!;
        Assert.Same(firstPopup, tutorials.shownPopup);
        // Never two popups on screen at once: the second waits for the first to go.
        Assert.Single(popups, p => p.isShown);

        firstPopup.Clicked();
        level.host.Frames(1);
        if (shown == 2)
        {
            var secondPopup = Array.Find(popups, p => p.trigger == second)!;
            Assert.Same(secondPopup, tutorials.shownPopup);
            // The game stays paused from the first popup to the second.
            Assert.Equal(0, level.f.Count(GameUnpaused));
            Assert.Equal(GameState.Paused, gm.gameState);
            secondPopup.Clicked();
            level.host.Frames(1);
        }
        Assert.Null(tutorials.shownPopup);
        Assert.Equal(new[] { GamePaused, GameUnpaused }, level.f.Types(GamePaused, GameUnpaused));
        Assert.Equal(States.Alive, level.f.player.state);
    }

    [Fact]
    public void The_new_corpse_gets_the_arrow_and_the_camera()
    {
        using var level = new InterfaceLevel("@L..");
        var gm = level.f.gm;
        var popup = Add(gm, Trigger("Bridge", CorpseSpawned, Level, HighlightTarget.LastPlacedBridge, CameraFocusMode.LastPlacedBridge));
        var tutorials = Wire(gm);

        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => popup.isShown, 60) > 0);
        var corpse = CorpseController.activeCorpses.Single();
        Assert.Same(corpse.transform, tutorials.highlightArrow!.transform.parent);
        Assert.True(tutorials.highlightArrow.activeInHierarchy);
        Assert.True(gm.cameraController!.focused);
        Assert.Equal(corpse.transform.position.X + 0.5f, gm.cameraController.toFocus.X, 3);
        Assert.Empty(level.host.log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_bridge_step_on_a_message_without_an_object_logs_and_shows_without_arrow_or_camera()
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var popup = Add(gm, Trigger("Bridge", CorpseSpawned, Level, HighlightTarget.LastPlacedBridge, CameraFocusMode.LastPlacedBridge));
        var tutorials = Wire(gm);

        Send(gm, level.host, CorpseSpawned, new Cell(2, 0));
        Assert.True(popup.isShown);
        Assert.Equal(new[] { TutorialController.HighlightPayloadError, TutorialController.CameraPayloadError }, level.host.log.Lines(LogLevel.Error));
        Assert.Null(tutorials.highlightArrow);
        Assert.False(gm.cameraController!.focused);
    }

    [Fact]
    public void A_tile_step_on_an_empty_cell_logs_and_shows_without_an_arrow()
    {
        using var level = new InterfaceLevel("@. ", "...");
        var gm = level.f.gm;
        var empty = Trigger("Empty", TutorialContinueButtonKlicked, Level, HighlightTarget.TilePosition);
        empty.tilePosition = new Cell(2, 1);
        var floor = Trigger("Floor", CorpseVanishTutorialTriggered, Level, HighlightTarget.TilePosition);
        floor.tilePosition = new Cell(1, 0);
        var emptyPopup = Add(gm, empty);
        var floorPopup = Add(gm, floor);
        var tutorials = Wire(gm);

        Send(gm, level.host, TutorialContinueButtonKlicked);
        Assert.True(emptyPopup.isShown);
        Assert.Equal(new[] { TutorialController.InvalidTileError }, level.host.log.Lines(LogLevel.Error));
        Assert.Null(tutorials.highlightArrow);
        emptyPopup.Clicked();

        Send(gm, level.host, CorpseVanishTutorialTriggered);
        var anchor = tutorials.highlightArrow!.transform.parent!.gameObject;
        Assert.Equal(TutorialController.AnchorName, anchor.name);
        Assert.Equal(gm.CellWorldPosition(new Cell(1, 0)), anchor.transform.position);
        floorPopup.Clicked();
        level.host.Frames(1);
        Assert.True(anchor.isDestroyed);
    }

    [Fact]
    public void Interface_elements_get_the_interface_arrow_level_objects_the_level_arrow_and_dismissing_parks_both()
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var bar = Trigger("Bar", TutorialContinueButtonKlicked, Level, HighlightTarget.Slimebar);
        var barPopup = Add(gm, bar);
        var playerPopup = Add(gm, Trigger("Slime", CorpseVanishTutorialTriggered, Level, HighlightTarget.Player));
        var tutorials = Wire(gm);

        Send(gm, level.host, TutorialContinueButtonKlicked);
        var lives = level.ui.livesPanel!;
        Assert.Same(lives.transform, tutorials.rectHighlightArrow!.transform.parent);
        Assert.NotNull(tutorials.rectHighlightArrow.GetComponent<RectTransform>());
        Assert.Null(tutorials.highlightArrow);
        barPopup.Clicked();
        Assert.False(tutorials.rectHighlightArrow.activeSelf);

        Send(gm, level.host, CorpseVanishTutorialTriggered);
        var arrow = tutorials.highlightArrow!;
        Assert.Same(level.f.player.transform, arrow.transform.parent);
        Assert.Equal(System.Numerics.Vector3.Zero, arrow.transform.localPosition);
        level.host.Frames(1);
        // It follows the character.
        Assert.Equal(level.f.player.transform.position, arrow.transform.position);
        playerPopup.Clicked();

        foreach (var parked in new[] { arrow, tutorials.rectHighlightArrow })
        {
            Assert.Same(tutorials.transform, parked.transform.parent);
            Assert.False(parked.activeSelf);
        }
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)]
    [InlineData(Key.None, GamepadButton.South)]
    [InlineData(Key.None, GamepadButton.East)]
    public void Showing_pauses_and_the_OK_button_or_a_key_unpauses_without_the_pause_menu(Key key, GamepadButton pad = GamepadButton.Count)
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var popup = Add(gm, Trigger("Hello", TutorialContinueButtonKlicked, Level, HighlightTarget.Player, CameraFocusMode.Player));
        var tutorials = Wire(gm);

        Send(gm, level.host, TutorialContinueButtonKlicked);
        Assert.Equal(GameState.Paused, gm.gameState);
        Assert.Equal(States.Suspended, level.f.player.state);
        Assert.True(gm.cameraController!.focused);
        level.host.Frames(1);
        Assert.Same(popup.button, level.f.world.ui.focused);
        // The clear cover keeps the level's buttons from being pressed meanwhile.
        level.Click("PauseButton");
        Assert.False(level.ui.pauseMenu!.isOpen);

        if (pad != GamepadButton.Count)
        {
            level.host.input.gamepadConnected = true;
            level.host.input.SetGamepadButton(pad, true);
            level.host.Frames(3);
            // The press that answered the popup, held on, is not also the start of an aim.
            Assert.False(level.f.player.aimingByKeys);
            level.host.input.SetGamepadButton(pad, false);
            level.host.Frames(1);
        }
        else if (key == Key.None) level.Click(popup.button!);
        else level.host.TapKey(key);
        level.host.Frames(1);
        Assert.False(popup.isShown);
        Assert.False(level.ui.pauseMenu.isOpen);
        Assert.Equal(GameState.Running, gm.gameState);
        Assert.Equal(States.Alive, level.f.player.state);
        Assert.False(gm.cameraController.focused);
        Assert.Equal(new[] { GamePaused, GameUnpaused }, level.f.Types(GamePaused, GameUnpaused));
        Assert.False(tutorials.highlightArrow!.activeSelf);
    }

    [Fact]
    public void A_key_held_since_before_the_popup_does_not_dismiss_it()
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var popup = Add(gm, Trigger("Hello", TutorialContinueButtonKlicked, Level));
        Wire(gm);
        level.host.input.SetKey(Key.Space, true);
        level.host.Frames(1);
        Send(gm, level.host, TutorialContinueButtonKlicked);
        level.host.input.SetKey(Key.Space, false);
        level.host.Frames(2);
        Assert.True(popup.isShown);
    }

    // The first level starts under its film: a step of the level's first moment waits for
    // the film's end, so the film does not hide it nor set the game running under it.
    [Fact]
    public void A_step_decided_under_the_first_levels_film_appears_after_it_and_keeps_the_game_paused()
    {
        using var flow = new FlowGame(GameManager.FirstLevelName);
        flow.Start(GameManager.MenuSceneName);
        flow.gm.intro = FlowGame.ShortClip("Intro", 0.5f);
        var popup = Add(flow.gm, Trigger("Start", PlayerObjectLoaded, GameManager.FirstLevelName));
        var tutorials = Wire(flow.gm);

        flow.Enter(GameManager.FirstLevelName);
        Assert.NotNull(flow.gm.cutscene);
        Assert.Equal(1, tutorials.waitingCount);
        Assert.False(popup.isShown);
        Assert.True(flow.host.FramesUntil(() => popup.isShown, 60) > 0);
        Assert.Null(flow.gm.cutscene);
        flow.host.Frames(2);
        Assert.Equal(GameState.Paused, flow.gm.gameState);
        Assert.Equal(States.Suspended, flow.gm.player!.state);
        // Escape dismisses the popup; it does not open the pause menu.
        flow.host.TapKey(Key.Escape);
        flow.host.Frames(1);
        Assert.False(popup.isShown);
        Assert.False(flow.gm.ui!.pauseMenu!.isOpen);
        Assert.Equal(GameState.Running, flow.gm.gameState);
    }

    [Fact]
    public void A_reset_takes_the_popup_and_its_arrow_away_and_the_level_plays_on()
    {
        using var level = new InterfaceLevel("@L..");
        var gm = level.f.gm;
        var popup = Add(gm, Trigger("Bridge", CorpseSpawned, Level, HighlightTarget.LastPlacedBridge));
        var tutorials = Wire(gm);
        level.f.player.Move(Direction.RIGHT);
        Assert.True(level.host.FramesUntil(() => popup.isShown, 60) > 0);

        level.host.TapKey(DesktopControls.ResetKey);
        Assert.True(level.host.FramesUntil(() => level.f.Count(UILevelResetComplete) > 0, 200) > 0);
        level.host.Frames(2);
        Assert.False(popup.isShown);
        // Taken off the corpse before the reset dissolved it.
        Assert.False(tutorials.highlightArrow!.isDestroyed);
        Assert.Same(tutorials.transform, tutorials.highlightArrow.transform.parent);
        Assert.Equal(GameState.Running, gm.gameState);
        Assert.Equal(new[] { States.Alive }, level.f.Stack);
    }

    // A popup left up by a scene change would cover the next level with the game running.
    [Fact]
    public void Leaving_the_level_takes_the_popup_away_and_keeps_the_arrow_for_the_next_step()
    {
        using var flow = new FlowGame("A1");
        flow.Start(GameManager.MenuSceneName);
        var popup = Add(flow.gm, Trigger("Hello", TutorialContinueButtonKlicked, "A1", HighlightTarget.Player));
        var tutorials = Wire(flow.gm);
        flow.Enter("A1");
        Send(flow.gm, flow.host, TutorialContinueButtonKlicked);
        Assert.True(popup.isShown);

        flow.Enter(GameManager.MenuSceneName);
        flow.Enter("A1");
        Assert.False(popup.isShown);
        Assert.Equal(GameState.Running, flow.gm.gameState);
        Assert.False(tutorials.highlightArrow!.isDestroyed);
        Assert.False(tutorials.highlightArrow.activeSelf);
    }

    [Fact]
    public void Wiring_reports_a_popup_without_trigger_and_a_trigger_without_messages()
    {
        using var level = new InterfaceLevel("@..");
        var gm = level.f.gm;
        var orphan = Add(gm, Trigger("Orphan", TutorialContinueButtonKlicked, Level));
        orphan.trigger = null;
        var silent = Trigger("Silent", TutorialContinueButtonKlicked, Level);
        silent.triggerMessages = Array.Empty<Mirvo.Game.Messaging.MessageType>();
        Add(gm, silent);
        var tutorials = Wire(gm);

        Assert.Contains(TutorialController.NoTriggerError(orphan.gameObject.name), level.host.log.Lines(LogLevel.Error));
        Assert.Contains(TutorialTrigger.NoMessagesWarning("Silent"), level.host.log.Lines(LogLevel.Warning));
        Assert.False(orphan.isShown);
        Assert.Equal(new[] { silent }, tutorials.tutorialTriggers);

        new TutorialTrigger { name = "Alone" }.Trigger(new Mirvo.Game.Messaging.Message(TutorialContinueButtonKlicked, null));
        Assert.Contains(TutorialTrigger.NoSubscribersError, level.host.log.Lines(LogLevel.Error));
    }
}
