using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>
/// How the game is played with a keyboard and a mouse. Every command goes through the
/// same checks, operations and messages as touch, so it is taken only between turns.
///
///   Arrow keys or WASD   one step. A held key steps again once the game takes input again
///                        (the step and the enemies' turn are over), and not sooner than
///                        <see cref="StepRepeatSeconds"/> after its previous step; holding a key
///                        queues nothing, a press while a turn plays out is kept (see below).
///   Left drag            a swipe: one step in its main direction (same pixel threshold).
///   Double click         walk to the clicked cell.
///   Right drag,          aim the spawn point, like the two-finger gesture: the drag's direction
///   or Shift + left drag and length choose where; release throws; releasing inside the dead
///                        zone, pressing the other button or Escape cancels.
///   Hold Space or T      aim by keyboard: an arrow or WASD key chooses the direction, two at
///                        once a diagonal (Q, E, Z, C are the diagonals on their own); pressing
///                        the aimed direction again adds a cell (1, 2, 3, then 1 again), and
///                        1, 2, 3 choose the distance. Letting go of the aim key, or Enter,
///                        throws; Escape cancels, and so does letting go before any direction.
///   R                    reset the level.
///   Z or Backspace       take the last turn back (or the last reset); held, it repeats.
///   A pad                the d-pad or the left stick steps; South held aims (PlayerController.PadInput.cs).
/// The keys and pad buttons are the player's to change (<see cref="Bindings"/>); the ones
/// named here are the defaults, which the tables below give for tests and tools.
///   Keys pressed while a turn plays out are kept (up to two) and taken in order as soon
///                        as it is over; a held key keeps its own pace and fills nothing.
///   H                    a hint on the board (hints/HintController.cs; a pad's north button too).
/// </summary>
public static class DesktopControls
{
    /// <summary>Shortest time between two steps of one held key.</summary>
    public const float StepRepeatSeconds = 0.3f;

    public const int LeftButton = 0;
    public const int RightButton = 1;

    /// <summary>The game's own bindings, for tests and tools that press keys as a player with the defaults would.</summary>
    public static readonly Bindings defaults = new();

    public static readonly Key[] shiftKeys = { Key.LeftShift, Key.RightShift };
    /// <summary>The default distance keys; beyond the three bound ones, 4 to 9 reach further where a level allows it.</summary>
    public static readonly Key[] distanceKeys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    public const Key ThrowKey = Key.Enter;
    public const Key CancelKey = Key.Escape;
    /// <summary>The default restart key.</summary>
    public const Key ResetKey = Key.R;

    public static bool AnyHeld(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKey(keys[i])) return true;
        }
        return false;
    }

    public static BindingAction StepAction(Direction dir) => dir switch
    {
        Direction.UP => BindingAction.StepUp,
        Direction.DOWN => BindingAction.StepDown,
        Direction.LEFT => BindingAction.StepLeft,
        Direction.RIGHT => BindingAction.StepRight,
        _ => throw new ArgumentOutOfRangeException(nameof(dir), dir, "the character steps only up, down, left or right"),
    };

    /// <summary>The default keys that step in a cardinal direction.</summary>
    public static Key[] StepKeys(Direction dir) => defaults.KeysOf(StepAction(dir)).ToArray();

    /// <summary>The default key that aims a throw in <paramref name="dir"/>: a step key, or a diagonal's own.</summary>
    public static Key AimKey(Direction dir) => dir switch
    {
        Direction.UPLEFT => defaults.KeysOf(BindingAction.AimUpLeft)[0],
        Direction.UPRIGHT => defaults.KeysOf(BindingAction.AimUpRight)[0],
        Direction.DOWNLEFT => defaults.KeysOf(BindingAction.AimDownLeft)[0],
        Direction.DOWNRIGHT => defaults.KeysOf(BindingAction.AimDownRight)[0],
        _ => StepKeys(dir)[0],
    };

    /// <summary>A step key pressed in this frame; with several, up before down before left before right.</summary>
    public static bool StepPressed(InputState input, Bindings b, out Direction dir)
    {
        for (dir = Direction.UP; dir <= Direction.RIGHT; dir++)
        {
            if (b.KeyPressed(input, StepAction(dir))) return true;
        }
        dir = Direction.UP;
        return false;
    }

    public static bool StepHeld(InputState input, Bindings b, Direction dir) => b.KeyHeld(input, StepAction(dir));

    /// <summary>
    /// The aim a key pressed in this frame asks for: a diagonal key, or the held arrows
    /// together (opposite arrows cancel out). Only presses change the aim, so letting
    /// go of two keys one after the other keeps the diagonal.
    /// </summary>
    public static bool AimPressed(InputState input, Bindings b, out Direction dir)
    {
        dir = Direction.UP;
        if (b.KeyPressed(input, BindingAction.AimUpLeft)) return Set(Direction.UPLEFT, out dir);
        if (b.KeyPressed(input, BindingAction.AimUpRight)) return Set(Direction.UPRIGHT, out dir);
        if (b.KeyPressed(input, BindingAction.AimDownLeft)) return Set(Direction.DOWNLEFT, out dir);
        if (b.KeyPressed(input, BindingAction.AimDownRight)) return Set(Direction.DOWNRIGHT, out dir);
        if (!StepPressed(input, b, out _)) return false;
        int dx = (b.KeyHeld(input, BindingAction.StepRight) ? 1 : 0) - (b.KeyHeld(input, BindingAction.StepLeft) ? 1 : 0);
        int dy = (b.KeyHeld(input, BindingAction.StepUp) ? 1 : 0) - (b.KeyHeld(input, BindingAction.StepDown) ? 1 : 0);
        return FromOffset(dx, dy, out dir);
    }

    /// <summary>The distance key pressed in this frame: the three bound ones, then 4 to 9.</summary>
    public static bool DistancePressed(InputState input, Bindings b, out int cells)
    {
        for (cells = 1; cells <= 3; cells++)
        {
            if (b.KeyPressed(input, BindingAction.ThrowDistance1 + (cells - 1))) return true;
        }
        for (int i = 3; i < distanceKeys.Length; i++)
        {
            if (!input.GetKeyDown(distanceKeys[i])) continue;
            cells = i + 1;
            return true;
        }
        cells = 0;
        return false;
    }

    /// <summary>The direction of a unit offset (x right, y up); false for (0, 0).</summary>
    public static bool FromOffset(int dx, int dy, out Direction dir)
    {
        dir = (dx, dy) switch
        {
            (0, 1) => Direction.UP,
            (0, -1) => Direction.DOWN,
            (-1, 0) => Direction.LEFT,
            (1, 0) => Direction.RIGHT,
            (-1, 1) => Direction.UPLEFT,
            (1, 1) => Direction.UPRIGHT,
            (-1, -1) => Direction.DOWNLEFT,
            (1, -1) => Direction.DOWNRIGHT,
            _ => Direction.UP,
        };
        return dx != 0 || dy != 0;
    }

    private static bool Set(Direction d, out Direction dir)
    {
        dir = d;
        return true;
    }
}
