using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.UI;
using static Mirvo.Game.Messaging.MessageType;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.UI;

/// <summary>The inactivity panel: the idle check that opens it, its count-down and its two buttons.</summary>
public class StillTherePanelTests
{
    // One second at the fixed clock of the headless host.
    private const int Second = 50;

    private static StillTherePanelController Panel(InterfaceLevel level) =>
        level.f.world.Find("StillThereCanvas")!.GetComponent<StillTherePanelController>()!;

    private static string Text(StillTherePanelController panel) => panel.stillThereText!.text;

    private static string Active(InterfaceLevel level) => level.f.world.scenes.activeScene.name;

    [Fact]
    public void Idle_time_beyond_the_limit_opens_the_panel_which_counts_down_and_returns_to_the_menu()
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        level.f.gm.timeoutTime = 2f;
        Assert.True(level.host.FramesUntil(() => panel.isShown, 4 * Second) > 0);
        long opened = level.frame;
        Assert.True(StillTherePanelController.timeoutTriggered);
        Assert.Equal("There wasn't any input for a while. \n \nThe game will quit to main menu in \n10 seconds.", Text(panel));
        level.host.Frames(1);
        Assert.Equal(States.Suspended, level.f.player.state);
        Assert.Equal(GameState.Paused, level.f.gm.gameState);

        level.host.Frames(Second);
        Assert.EndsWith("\n9 seconds.", Text(panel));
        Assert.True(level.host.FramesUntil(() => level.f.Count(LevelUnloaded) > 0, 10 * Second) > 0);
        Assert.InRange(level.frame - opened, 10 * Second - 1, 10 * Second + 1);
        Assert.False(panel.isShown);
        Assert.Equal(1, level.f.Count(AnalyticsSupress));
        Assert.True(level.host.FramesUntil(() => Active(level) == GameManager.MenuSceneName, 20) > 0);
        Assert.Equal("L1", level.f.gm.playerData.lastPlayedLevel);
        Assert.True(StillTherePanelController.timeoutTriggered);
    }

    [Fact]
    public void Continue_closes_the_panel_frees_the_character_and_gives_the_whole_idle_time_again()
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        level.f.gm.timeoutTime = 2f;
        Assert.True(level.host.FramesUntil(() => panel.isShown, 4 * Second) > 0);
        level.host.Frames(Second);
        level.Click("StillThereContinueButton");
        Assert.False(panel.isShown);
        Assert.False(StillTherePanelController.timeoutTriggered);
        Assert.Null(panel.timeoutRoutine);
        Assert.Equal(States.Alive, level.f.player.state);
        Assert.Equal(GameState.Running, level.f.gm.gameState);
        Assert.Equal(new[] { GamePaused, GameUnpaused }, level.f.Types(GamePaused, GameUnpaused));

        // Not straight back: another two idle seconds first.
        level.host.Frames(Second + Second / 2);
        Assert.False(panel.isShown);
        Assert.True(level.host.FramesUntil(() => panel.isShown, 3 * Second) > 0);
        Assert.Equal("L1", Active(level));
    }

    [Fact]
    public void The_menu_button_leaves_at_once()
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        panel.TriggerTimeout();
        level.host.Frames(1);
        level.Click("StillThereMenuButton");
        Assert.False(panel.isShown);
        Assert.Null(panel.timeoutRoutine);
        Assert.True(level.host.FramesUntil(() => Active(level) == GameManager.MenuSceneName, 20) > 0);
    }

    [Theory]
    [InlineData(2.5f, new[] { "2.5", "1.5", "0.5" })]
    [InlineData(1f, new[] { "1" })]
    [InlineData(0f, new string[0])]
    [InlineData(-3f, new string[0])]
    public void The_count_down_shows_whole_seconds_from_its_length_and_then_leaves(float length, string[] shown)
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        panel.timeoutTime = length;
        panel.stillThereText!.text = "";
        long opened = level.frame;
        panel.TriggerTimeout();
        var seen = new List<string>();
        for (int i = 0; i < shown.Length; i++)
        {
            seen.Add(Text(panel).Split('\n')[^1].Replace(" seconds.", ""));
            level.host.Frames(Second);
        }
        Assert.Equal(shown, seen);
        Assert.True(level.host.FramesUntil(() => level.f.Count(LevelUnloaded) > 0, 2) >= 0);
        Assert.InRange(level.frame - opened, shown.Length * Second - 1, shown.Length * Second + 2);
        if (shown.Length == 0) Assert.Equal("", Text(panel));
        Assert.False(panel.isShown);
        Assert.True(level.host.FramesUntil(() => Active(level) == GameManager.MenuSceneName, 20) > 0);
        Assert.Equal(GameState.Running, level.f.gm.gameState);
    }

    [Fact]
    public void Opening_again_while_counting_restarts_the_one_count_down()
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        panel.timeoutTime = 3f;
        panel.TriggerTimeout();
        level.host.Frames(2 * Second);
        panel.TriggerTimeout();
        Assert.EndsWith("\n3 seconds.", Text(panel));
        level.host.Frames(2 * Second);
        Assert.Equal(0, level.f.Count(LevelUnloaded));
        Assert.EndsWith("\n1 seconds.", Text(panel));
        level.host.Frames(Second + 2);
        Assert.Equal(1, level.f.Count(LevelUnloaded));
    }

    [Fact]
    public void The_idle_check_opens_nothing_while_the_character_is_not_waiting_for_a_move_or_in_the_menu()
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        level.f.gm.timeoutTime = 1f;

        // Paused by the player: the character is suspended.
        level.Click("PauseButton");
        level.host.Frames(4 * Second);
        Assert.False(panel.isShown);
        level.Click("ContinueButton");

        // Won: the character is locked.
        level.f.Queue(LevelWon, null);
        level.host.Frames(4 * Second);
        Assert.False(panel.isShown);
        Assert.False(StillTherePanelController.timeoutTriggered);

        level.f.gm.LoadScene(GameManager.MenuSceneName, true, true);
        Assert.True(level.host.FramesUntil(() => Active(level) == GameManager.MenuSceneName, 20) > 0);
        level.host.Frames(4 * Second);
        Assert.False(panel.isShown);
        Assert.False(StillTherePanelController.timeoutTriggered);
        // Only the player's own pause.
        Assert.Equal(1, level.f.Count(GamePaused));
    }

    [Fact]
    public void A_level_start_clears_the_flag_left_by_a_time_out()
    {
        using var level = new InterfaceLevel("@..");
        var panel = Panel(level);
        panel.timeoutTime = 0f;
        panel.TriggerTimeout();
        Assert.True(level.host.FramesUntil(() => Active(level) == GameManager.MenuSceneName, 20) > 0);
        Assert.True(StillTherePanelController.timeoutTriggered);
        level.f.gm.LoadScene("L1", true, true);
        Assert.True(level.host.FramesUntil(() => level.f.player is { state: States.Alive }, 20) > 0);
        Assert.False(StillTherePanelController.timeoutTriggered);
    }
}
