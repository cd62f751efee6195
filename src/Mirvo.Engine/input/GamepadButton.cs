namespace Mirvo.Engine;

/// <summary>
/// Buttons of a gamepad by position, as an Xbox-style pad labels them: South is A,
/// East is B, whatever the pad prints on its face.
/// </summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
    LeftShoulder,
    RightShoulder,
    Select,
    Start,
    LeftStick,
    RightStick,
    Count,
}
