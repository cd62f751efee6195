using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Player;

// A standard pad in a level. The d-pad (as bound) or the left stick steps, held on it
// walks on like a held key; the aim button (South) held aims like the aim key: the d-pad
// or the stick points (the stick in eight directions), pointing the same way again adds
// a cell, letting go throws, East cancels. Restart, undo, hint and pause are bound
// buttons, heard where their keys are.
public partial class PlayerController
{
    /// <summary>How far the stick must lean, each axis -1..1, before it counts as pressed.</summary>
    public const float StickThreshold = 0.5f;

    /// <summary>Cancels a pad aim, as Escape does a keyboard one.</summary>
    public const GamepadButton PadCancelButton = GamepadButton.East;

    private Direction? padStepNow, padStepBefore;
    private Direction? padAimNow, padAimBefore;

    /// <summary>Aiming started by the pad's aim button.</summary>
    public bool padAiming => keyboardAiming && aimByPad;

    /// <summary>Once a frame: where the d-pad and the stick point now and in the frame before.</summary>
    private void ReadPad(InputState input)
    {
        padStepBefore = padStepNow;
        padAimBefore = padAimNow;
        padStepNow = StickStep(input.leftStick);
        padAimNow = StickAim(input.leftStick);
    }

    /// <summary>The stick's main axis, past the threshold; none in the middle.</summary>
    public static Direction? StickStep(Vector2 stick)
    {
        float ax = MathF.Abs(stick.X), ay = MathF.Abs(stick.Y);
        if (MathF.Max(ax, ay) <= StickThreshold) return null;
        if (ax > ay) return stick.X > 0f ? Direction.RIGHT : Direction.LEFT;
        return stick.Y > 0f ? Direction.UP : Direction.DOWN;
    }

    /// <summary>The stick in eight sectors of 45 degrees, once it leans past the threshold.</summary>
    public static Direction? StickAim(Vector2 stick)
    {
        if (stick.Length() <= StickThreshold) return null;
        float angle = MathF.Atan2(stick.Y, stick.X) * (180f / MathF.PI);
        int sector = (int)MathF.Round(angle / 45f);
        return sector switch
        {
            0 => Direction.RIGHT,
            1 => Direction.UPRIGHT,
            2 => Direction.UP,
            3 => Direction.UPLEFT,
            -1 => Direction.DOWNRIGHT,
            -2 => Direction.DOWN,
            -3 => Direction.DOWNLEFT,
            _ => Direction.LEFT,
        };
    }

    /// <summary>A d-pad step button or the stick pressed toward a direction in this frame.</summary>
    private bool PadStepPressed(out Direction dir)
    {
        var input = world.input;
        for (dir = Direction.UP; dir <= Direction.RIGHT; dir++)
        {
            if (bindings.ButtonPressed(input, DesktopControls.StepAction(dir))) return true;
        }
        if (padStepNow is { } s && padStepNow != padStepBefore)
        {
            dir = s;
            return true;
        }
        dir = Direction.UP;
        return false;
    }

    private bool PadStepHeld(Direction dir) =>
        bindings.ButtonHeld(world.input, DesktopControls.StepAction(dir)) || padStepNow == dir;

    /// <summary>
    /// The aim the pad asks for in this frame: a d-pad press (two held together, a diagonal),
    /// or the stick leaning into a new sector. Back to the middle and out again is a new press.
    /// </summary>
    private bool PadAimPressed(out Direction dir)
    {
        var input = world.input;
        dir = Direction.UP;
        bool dpad = false;
        for (var d = Direction.UP; d <= Direction.RIGHT; d++) dpad |= bindings.ButtonPressed(input, DesktopControls.StepAction(d));
        if (dpad)
        {
            int dx = (bindings.ButtonHeld(input, BindingAction.StepRight) ? 1 : 0) - (bindings.ButtonHeld(input, BindingAction.StepLeft) ? 1 : 0);
            int dy = (bindings.ButtonHeld(input, BindingAction.StepUp) ? 1 : 0) - (bindings.ButtonHeld(input, BindingAction.StepDown) ? 1 : 0);
            return DesktopControls.FromOffset(dx, dy, out dir);
        }
        if (padAimNow is { } a && padAimNow != padAimBefore)
        {
            dir = a;
            return true;
        }
        return false;
    }
}
