using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>How keys and pad buttons are written: short for the screen, by their enum names in the settings file.</summary>
public static class KeyNames
{
    public static string Short(Key key) => key switch
    {
        Key.Up => "\u2191",
        Key.Down => "\u2193",
        Key.Left => "\u2190",
        Key.Right => "\u2192",
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Minus => "-",
        Key.Equals => "=",
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>As a sentence says it: "Up" rather than an arrow.</summary>
    public static string Spoken(Key key) => key switch
    {
        Key.Up or Key.Down or Key.Left or Key.Right => key.ToString(),
        _ => Short(key),
    };

    /// <summary>By position, with the Xbox letter a player reads on the pad.</summary>
    public static string Short(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.DPadUp => "D-pad \u2191",
        GamepadButton.DPadDown => "D-pad \u2193",
        GamepadButton.DPadLeft => "D-pad \u2190",
        GamepadButton.DPadRight => "D-pad \u2192",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.LeftStick => "L3",
        GamepadButton.RightStick => "R3",
        _ => button.ToString(),
    };

    public static bool TryParse(string name, out Key key) =>
        Enum.TryParse(name, ignoreCase: false, out key) && key > Key.None && key < Key.Count && !int.TryParse(name, out _);

    public static bool TryParse(string name, out GamepadButton button) =>
        Enum.TryParse(name, ignoreCase: false, out button) && button >= 0 && button < GamepadButton.Count && !int.TryParse(name, out _);
}
