using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;
using Mirvo.Game.UI;
using Mirvo.Tests.Player;
using Mirvo.Tests.UI;

namespace Mirvo.Tests.Flow;

/// <summary>Options → Controls: choosing a place, pressing a key, refusals, defaults, and what the level makes of it.</summary>
public class RebindingTests : IDisposable
{
    private readonly MenuGame run = new();

    public void Dispose() => run.Dispose();

    private ControlsScreen OpenControls()
    {
        run.Start();
        run.Click("SkipDemoNoButton");
        run.Click("OptionsButton");
        run.Click("ControlsButton");
        var screen = run.game.world.FindObjectOfType<ControlsScreen>()!;
        Assert.True(screen.isOpen);
        return screen;
    }

    private string SettingsPath => Path.Combine(run.game.dataFolder, SettingsFile.FileName);

    private string Text(string button) => run.Widget<UIButton>(button).GetComponentInChildren<UILabel>(true)!.text;

    [Fact]
    public void A_key_pressed_for_a_place_is_bound_shown_and_saved()
    {
        var screen = OpenControls();
        Assert.Equal("W", Text("Bind_stepUp_Key2"));
        run.Click("Bind_stepUp_Key2");
        Assert.True(screen.capturing);
        // A key that also moves the focus is the binding's while it is captured (Down is
        // step down's, so it is refused and the capture goes on).
        var focused = run.game.world.ui.focused;
        run.host.TapKey(Key.Down);
        Assert.Same(focused, run.game.world.ui.focused);
        Assert.True(screen.capturing);
        run.host.TapKey(Key.I);

        Assert.False(screen.capturing);
        Assert.Equal(new[] { Key.Up, Key.I }, run.gm.bindings.KeysOf(BindingAction.StepUp));
        Assert.Equal("I", Text("Bind_stepUp_Key2"));
        var saved = SettingsFile.Read(SettingsPath);
        Assert.Equal(new[] { Key.Up, Key.I }, saved.settings.controls.KeysOf(BindingAction.StepUp));

        // A pad button in the pad's place.
        run.Click("Bind_hint_Pad");
        run.host.input.SetGamepadButton(GamepadButton.RightShoulder, true);
        run.host.Frames(1);
        run.host.input.SetGamepadButton(GamepadButton.RightShoulder, false);
        run.host.Frames(1);
        Assert.Equal(new[] { GamepadButton.RightShoulder }, SettingsFile.Read(SettingsPath).settings.controls.ButtonsOf(BindingAction.Hint));
    }

    [Fact]
    public void A_key_of_another_action_is_refused_naming_it_and_escape_then_cancels_without_leaving()
    {
        var screen = OpenControls();
        run.Click("Bind_stepUp_Key2");
        run.host.TapKey(Key.H);
        Assert.True(screen.capturing);
        Assert.Contains("\"Hint\"", screen.message!.text);
        Assert.Equal(new[] { Key.Up, Key.W }, run.gm.bindings.KeysOf(BindingAction.StepUp));

        run.host.TapKey(Key.Escape);
        Assert.False(screen.capturing);
        Assert.True(screen.isOpen);
        Assert.Equal(new[] { Key.Up, Key.W }, run.gm.bindings.KeysOf(BindingAction.StepUp));
        Assert.False(File.Exists(SettingsPath));

        // Escape again leaves for the options.
        run.host.TapKey(Key.Escape);
        Assert.False(screen.isOpen);
        Assert.Equal(MenuState.OptionsScreen, Menu.state);
    }

    [Fact]
    public void Reset_to_defaults_brings_the_game_s_own_keys_back()
    {
        var screen = OpenControls();
        run.Click("Bind_restart_Key1");
        run.host.TapKey(Key.P);
        Assert.Equal(new[] { Key.P }, run.gm.bindings.KeysOf(BindingAction.Restart));
        run.Click("ResetControlsButton");
        Assert.True(run.gm.bindings.IsDefault());
        Assert.Equal("R", Text("Bind_restart_Key1"));
        Assert.True(SettingsFile.Read(SettingsPath).settings.controls.IsDefault());
    }

    [Theory]
    [InlineData(BindingAction.AimDownLeft, Key.Z, true, "the aim's own key may share with undo")]
    [InlineData(BindingAction.Undo, Key.Q, true, "and the other way round")]
    [InlineData(BindingAction.StepLeft, Key.Z, false, "a step is heard while aiming and walking")]
    [InlineData(BindingAction.Restart, Key.H, false, "two walking actions")]
    [InlineData(BindingAction.AimUpLeft, Key.E, false, "two aim keys")]
    [InlineData(BindingAction.Hint, Key.Enter, false, "kept for the menus and throwing")]
    [InlineData(BindingAction.Walk, Key.K, false, "the mouse's own")]
    public void Which_keys_may_be_shared(BindingAction action, Key key, bool bound, string why)
    {
        var b = new Bindings();
        Assert.True(bound == b.TryBind(action, 1, key, out var refusal), why);
        Assert.Equal(bound, refusal == null);
    }
}

/// <summary>Rebound keys in a level: the new key does the action, the one it replaced no longer does.</summary>
public class ReboundKeysInALevelTests
{
    [Fact]
    public void A_rebound_step_and_undo_are_heard_and_the_old_keys_are_not()
    {
        using var level = new InputLevel("..P..");
        var b = level.gm.bindings;
        Assert.True(b.TryBind(BindingAction.StepRight, 0, Key.L, out _));
        b.ClearKey(BindingAction.StepRight, 1);
        Assert.True(b.TryBind(BindingAction.Undo, 0, Key.U, out _));

        level.host.TapKey(Key.Right);
        level.UntilInputTaken();
        Assert.Empty(level.Steps());
        level.host.TapKey(Key.L);
        level.UntilInputTaken();
        Assert.Equal(new Cell(3, 0), level.player.playerPos);
        level.host.TapKey(Key.U);
        level.UntilInputTaken();
        Assert.Equal(new Cell(2, 0), level.player.playerPos);
    }
}
