using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;

/// <summary>The engine's keys as raylib key codes, looked up once per key per frame.</summary>
internal static class KeyMap
{
    /// <summary>raylib's key codes stay below this (GLFW's highest is 348).</summary>
    private const int CodeLimit = 512;

    private static readonly KeyboardKey[] codes = Build();
    private static readonly Key[] keysByCode = Invert(codes);

    /// <summary>Whether the key is held; the keypad's Enter counts as Enter, as players expect.</summary>
    public static bool IsDown(Key key)
    {
        if (Raylib.IsKeyDown(codes[(int)key])) return true;
        return key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter);
    }

    /// <summary>The engine's key for a raylib code; None for keys the game does not read.</summary>
    public static Key FromCode(int code)
    {
        if (code == (int)KeyboardKey.KpEnter) return Key.Enter;
        return (uint)code < CodeLimit ? keysByCode[code] : Key.None;
    }

    private static Key[] Invert(KeyboardKey[] map)
    {
        var keys = new Key[CodeLimit];
        for (int i = 1; i < (int)Key.Count; i++) keys[(int)map[i]] = (Key)i;
        return keys;
    }

    private static KeyboardKey[] Build()
    {
        var map = new KeyboardKey[(int)Key.Count + 1];
        for (int i = 0; i < map.Length; i++) map[i] = Code((Key)i);
        return map;
    }

    // No discard arm on purpose: a key added to the engine without a code here
    // is a compile error (CS8509), not a key that silently never presses.
#pragma warning disable CS8524 // values outside the enum never reach this
    private static KeyboardKey Code(Key key) => key switch
    {
        Key.None => KeyboardKey.Null,
        Key.A => KeyboardKey.A,
        Key.B => KeyboardKey.B,
        Key.C => KeyboardKey.C,
        Key.D => KeyboardKey.D,
        Key.E => KeyboardKey.E,
        Key.F => KeyboardKey.F,
        Key.G => KeyboardKey.G,
        Key.H => KeyboardKey.H,
        Key.I => KeyboardKey.I,
        Key.J => KeyboardKey.J,
        Key.K => KeyboardKey.K,
        Key.L => KeyboardKey.L,
        Key.M => KeyboardKey.M,
        Key.N => KeyboardKey.N,
        Key.O => KeyboardKey.O,
        Key.P => KeyboardKey.P,
        Key.Q => KeyboardKey.Q,
        Key.R => KeyboardKey.R,
        Key.S => KeyboardKey.S,
        Key.T => KeyboardKey.T,
        Key.U => KeyboardKey.U,
        Key.V => KeyboardKey.V,
        Key.W => KeyboardKey.W,
        Key.X => KeyboardKey.X,
        Key.Y => KeyboardKey.Y,
        Key.Z => KeyboardKey.Z,
        Key.Digit0 => KeyboardKey.Zero,
        Key.Digit1 => KeyboardKey.One,
        Key.Digit2 => KeyboardKey.Two,
        Key.Digit3 => KeyboardKey.Three,
        Key.Digit4 => KeyboardKey.Four,
        Key.Digit5 => KeyboardKey.Five,
        Key.Digit6 => KeyboardKey.Six,
        Key.Digit7 => KeyboardKey.Seven,
        Key.Digit8 => KeyboardKey.Eight,
        Key.Digit9 => KeyboardKey.Nine,
        Key.Up => KeyboardKey.Up,
        Key.Down => KeyboardKey.Down,
        Key.Left => KeyboardKey.Left,
        Key.Right => KeyboardKey.Right,
        Key.Space => KeyboardKey.Space,
        Key.Enter => KeyboardKey.Enter,
        Key.Escape => KeyboardKey.Escape,
        Key.Tab => KeyboardKey.Tab,
        Key.Backspace => KeyboardKey.Backspace,
        Key.Delete => KeyboardKey.Delete,
        Key.LeftShift => KeyboardKey.LeftShift,
        Key.RightShift => KeyboardKey.RightShift,
        Key.LeftControl => KeyboardKey.LeftControl,
        Key.RightControl => KeyboardKey.RightControl,
        Key.LeftAlt => KeyboardKey.LeftAlt,
        Key.RightAlt => KeyboardKey.RightAlt,
        Key.F1 => KeyboardKey.F1,
        Key.F2 => KeyboardKey.F2,
        Key.F3 => KeyboardKey.F3,
        Key.F4 => KeyboardKey.F4,
        Key.F5 => KeyboardKey.F5,
        Key.F6 => KeyboardKey.F6,
        Key.F7 => KeyboardKey.F7,
        Key.F8 => KeyboardKey.F8,
        Key.F9 => KeyboardKey.F9,
        Key.F10 => KeyboardKey.F10,
        Key.F11 => KeyboardKey.F11,
        Key.F12 => KeyboardKey.F12,
        Key.Minus => KeyboardKey.Minus,
        Key.Equals => KeyboardKey.Equal,
        Key.PageUp => KeyboardKey.PageUp,
        Key.PageDown => KeyboardKey.PageDown,
        Key.Home => KeyboardKey.Home,
        Key.End => KeyboardKey.End,
        Key.Count => KeyboardKey.Null,
    };
#pragma warning restore CS8524
}
