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

    public static readonly Key[] upKeys = { Key.Up, Key.W };
    public static readonly Key[] downKeys = { Key.Down, Key.S };
    public static readonly Key[] leftKeys = { Key.Left, Key.A };
    public static readonly Key[] rightKeys = { Key.Right, Key.D };
    public static readonly Key[] aimKeys = { Key.Space, Key.T };
    public static readonly Key[] shiftKeys = { Key.LeftShift, Key.RightShift };
    public static readonly Key[] distanceKeys = { Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9 };

    public const Key UpLeftKey = Key.Q;
    public const Key UpRightKey = Key.E;
    public const Key DownLeftKey = Key.Z;
    public const Key DownRightKey = Key.C;
    public const Key ThrowKey = Key.Enter;
    public const Key CancelKey = Key.Escape;
    public const Key ResetKey = Key.R;
    /// <summary>Take the last turn back; held, again and again. Z only while not aiming, where it is a diagonal.</summary>
    public const Key UndoKey = Key.Z;
    public const Key UndoKeyAlt = Key.Backspace;

    public static bool AnyHeld(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKey(keys[i])) return true;
        }
        return false;
    }

    public static bool AnyPressed(InputState input, Key[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (input.GetKeyDown(keys[i])) return true;
        }
        return false;
    }

    /// <summary>The keys that step in a cardinal direction.</summary>
    public static Key[] StepKeys(Direction dir) => dir switch
    {
        Direction.UP => upKeys,
        Direction.DOWN => downKeys,
        Direction.LEFT => leftKeys,
        Direction.RIGHT => rightKeys,
        _ => throw new ArgumentOutOfRangeException(nameof(dir), dir, "the character steps only up, down, left or right"),
    };

    /// <summary>A step key pressed in this frame; with several, up before down before left before right.</summary>
    public static bool StepPressed(InputState input, out Direction dir)
    {
        for (dir = Direction.UP; dir <= Direction.RIGHT; dir++)
        {
            if (AnyPressed(input, StepKeys(dir))) return true;
        }
        dir = Direction.UP;
        return false;
    }

    /// <summary>The one key that aims a throw in <paramref name="dir"/>: a step key, or a diagonal's own.</summary>
    public static Key AimKey(Direction dir) => dir switch
    {
        Direction.UPLEFT => UpLeftKey,
        Direction.UPRIGHT => UpRightKey,
        Direction.DOWNLEFT => DownLeftKey,
        Direction.DOWNRIGHT => DownRightKey,
        _ => StepKeys(dir)[0],
    };

    public static bool StepHeld(InputState input, Direction dir) => AnyHeld(input, StepKeys(dir));

    /// <summary>
    /// The aim a key pressed in this frame asks for: a diagonal key, or the held arrows
    /// together (opposite arrows cancel out). Only presses change the aim, so letting
    /// go of two keys one after the other keeps the diagonal.
    /// </summary>
    public static bool AimPressed(InputState input, out Direction dir)
    {
        dir = Direction.UP;
        if (input.GetKeyDown(UpLeftKey)) return Set(Direction.UPLEFT, out dir);
        if (input.GetKeyDown(UpRightKey)) return Set(Direction.UPRIGHT, out dir);
        if (input.GetKeyDown(DownLeftKey)) return Set(Direction.DOWNLEFT, out dir);
        if (input.GetKeyDown(DownRightKey)) return Set(Direction.DOWNRIGHT, out dir);
        if (!StepPressed(input, out _)) return false;
        int dx = (AnyHeld(input, rightKeys) ? 1 : 0) - (AnyHeld(input, leftKeys) ? 1 : 0);
        int dy = (AnyHeld(input, upKeys) ? 1 : 0) - (AnyHeld(input, downKeys) ? 1 : 0);
        return FromOffset(dx, dy, out dir);
    }

    /// <summary>The distance key pressed in this frame, 1 for Digit1 and so on.</summary>
    public static bool DistancePressed(InputState input, out int cells)
    {
        for (int i = 0; i < distanceKeys.Length; i++)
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
