using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Messaging;
using Mirvo.Game.Player;
using Mirvo.Tests.UI;
using States = Mirvo.Game.Player.PlayerController.PlayerStates;

namespace Mirvo.Tests.Player;

/// <summary>A level played with only a pad: steps, the aim and its throw, cancel, undo, restart and pause.</summary>
public class PadTests
{
    private static readonly string[] Open =
    {
        ".......",
        ".......",
        ".......",
        "...P...",
        ".......",
        ".......",
        ".......",
    };

    private static readonly Cell Middle = new(3, 3);

    private static void Press(InputLevel level, GamepadButton button, bool held = true)
    {
        level.input.SetGamepadButton(button, held);
        level.host.Frames(1);
    }

    private static void Stick(InputLevel level, float x, float y)
    {
        level.input.leftStick = new Vector2(x, y);
        level.host.Frames(1);
    }

    [Theory]
    [InlineData("d-pad", 0, 1)]
    [InlineData("d-pad", -1, 0)]
    [InlineData("stick", 0, -1)]
    [InlineData("stick", 1, 0)]
    public void The_d_pad_or_the_stick_steps_once_per_push(string how, int dx, int dy)
    {
        using var level = new InputLevel(Open);
        level.input.gamepadConnected = true;
        if (how == "stick")
        {
            // A lean under the threshold is nothing; past it, the main axis steps.
            Stick(level, dx * 0.4f, dy * 0.4f);
            Stick(level, dx * 0.9f + dy * 0.3f, dy * 0.9f + dx * 0.3f);
            Stick(level, 0f, 0f);
        }
        else
        {
            var button = DesktopControls.defaults.ButtonsOf(DesktopControls.StepAction(DesktopControls.FromOffset(dx, dy, out var d) ? d : Direction.UP))[0];
            Press(level, button);
            Press(level, button, false);
        }
        level.UntilInputTaken();
        level.host.Frames(30);
        Assert.Equal(new[] { Middle + new Cell(dx, dy) }, level.Steps());
    }

    [Fact]
    public void A_stick_held_over_walks_on_at_the_pace_of_a_held_key()
    {
        using var level = new InputLevel("P.........");
        level.input.leftStick = new Vector2(1f, 0f);
        level.host.Frames(31);
        var frames = level.Heard(MessageType.PlayerMoved).ConvertAll(h => h.frame);
        Assert.Equal(3, frames.Count);
        Assert.Equal(15, frames[1] - frames[0]);
    }

    [Fact]
    public void Holding_south_aims_with_the_stick_pointing_again_adds_a_cell_and_letting_go_throws()
    {
        using var level = new InputLevel(Open);
        Press(level, GamepadButton.South);
        // Up-right on the stick, back to the middle, up-right again: two cells.
        Stick(level, 0.7f, 0.7f);
        Stick(level, 0f, 0f);
        Stick(level, 0.7f, 0.7f);
        Stick(level, 0f, 0f);
        Press(level, GamepadButton.South, false);

        var aims = level.Heard(MessageType.SpawnPointThrowDirectionUpdated).ConvertAll(h => (PlayerTakeAimData)h.data!);
        Assert.Equal(new[] { (new Cell(1, 1, 0), 1), (new Cell(1, 1, 0), 2) }, aims.ConvertAll(a => (a.dir, a.length)));
        Assert.Single(level.Heard(MessageType.SpawnPointThrown));
        Assert.Equal(Middle + new Cell(2, 2), level.gm.theSpawnPoint!.currentTargetedTilePosition);
        Assert.Empty(level.Steps());
    }

    [Fact]
    public void The_d_pad_aims_too_two_held_together_a_diagonal_and_east_cancels()
    {
        using var level = new InputLevel(Open);
        Press(level, GamepadButton.South);
        level.input.SetGamepadButton(GamepadButton.DPadLeft, true);
        Press(level, GamepadButton.DPadDown);
        var aim = (PlayerTakeAimData)level.Heard(MessageType.SpawnPointThrowDirectionUpdated)[^1].data!;
        Assert.Equal(new Cell(-1, -1, 0), aim.dir);

        Press(level, GamepadButton.East);
        Press(level, GamepadButton.East, false);
        level.input.SetGamepadButton(GamepadButton.DPadLeft, false);
        level.input.SetGamepadButton(GamepadButton.DPadDown, false);
        Press(level, GamepadButton.South, false);
        level.host.Frames(40);
        Assert.Single(level.Heard(MessageType.SpawnPointThrowCancelled));
        Assert.Empty(level.Heard(MessageType.SpawnPointThrown));
        Assert.Empty(level.Steps());
    }

    [Fact]
    public void West_restarts_and_the_left_shoulder_undoes()
    {
        using var level = new InputLevel(Open);
        Press(level, GamepadButton.DPadRight);
        Press(level, GamepadButton.DPadRight, false);
        level.UntilInputTaken();
        Assert.Equal(Middle + new Cell(1, 0), level.player.playerPos);
        Press(level, GamepadButton.LeftShoulder);
        Press(level, GamepadButton.LeftShoulder, false);
        level.UntilInputTaken();
        Assert.Equal(Middle, level.player.playerPos);

        Press(level, GamepadButton.West);
        Press(level, GamepadButton.West, false);
        Assert.Single(level.Heard(MessageType.ResetLevel));
    }

    [Fact]
    public void Start_pauses_and_continues()
    {
        using var level = new InterfaceLevel("@..");
        level.host.input.SetGamepadButton(GamepadButton.Start, true);
        level.host.Frames(1);
        level.host.input.SetGamepadButton(GamepadButton.Start, false);
        level.host.Frames(1);
        Assert.True(level.ui.pauseMenu!.isOpen);
        Assert.Equal(States.Suspended, level.f.player.state);
        level.host.input.SetGamepadButton(GamepadButton.Start, true);
        level.host.Frames(1);
        level.host.input.SetGamepadButton(GamepadButton.Start, false);
        level.host.Frames(1);
        Assert.False(level.ui.pauseMenu.isOpen);
    }
}
