using System.Numerics;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;
using PadButton = Raylib_cs.GamepadButton;

/// <summary>Copies gamepad 0 into the engine's input each frame, buttons by position (raylib's "right face down" is A).</summary>
internal static class GamepadReader
{
    private const int Pad = 0;
    /// <summary>Sticks rest a little off centre; below this they count as centred.</summary>
    private const float DeadZone = 0.15f;

    public static void Read(InputState input)
    {
        bool connected;
        try
        {
            connected = Raylib.IsGamepadAvailable(Pad);
        }
        catch (EntryPointNotFoundException)
        {
            connected = false;
        }
        input.gamepadConnected = connected;
        if (!connected)
        {
            for (int b = 0; b < (int)Engine.GamepadButton.Count; b++) input.SetGamepadButton((Engine.GamepadButton)b, false);
            input.leftStick = input.rightStick = Vector2.Zero;
            input.leftTrigger = input.rightTrigger = 0f;
            return;
        }
        Set(input, Engine.GamepadButton.South, PadButton.RightFaceDown);
        Set(input, Engine.GamepadButton.East, PadButton.RightFaceRight);
        Set(input, Engine.GamepadButton.West, PadButton.RightFaceLeft);
        Set(input, Engine.GamepadButton.North, PadButton.RightFaceUp);
        Set(input, Engine.GamepadButton.DPadUp, PadButton.LeftFaceUp);
        Set(input, Engine.GamepadButton.DPadDown, PadButton.LeftFaceDown);
        Set(input, Engine.GamepadButton.DPadLeft, PadButton.LeftFaceLeft);
        Set(input, Engine.GamepadButton.DPadRight, PadButton.LeftFaceRight);
        Set(input, Engine.GamepadButton.LeftShoulder, PadButton.LeftTrigger1);
        Set(input, Engine.GamepadButton.RightShoulder, PadButton.RightTrigger1);
        Set(input, Engine.GamepadButton.Select, PadButton.MiddleLeft);
        Set(input, Engine.GamepadButton.Start, PadButton.MiddleRight);
        Set(input, Engine.GamepadButton.LeftStick, PadButton.LeftThumb);
        Set(input, Engine.GamepadButton.RightStick, PadButton.RightThumb);
        // raylib's sticks point y down, like its screen.
        input.leftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        input.rightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        // Triggers rest at -1 and are fully in at 1.
        input.leftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        input.rightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }

    private static void Set(InputState input, Engine.GamepadButton button, PadButton raylibButton) =>
        input.SetGamepadButton(button, Raylib.IsGamepadButtonDown(Pad, raylibButton));

    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, x), -Raylib.GetGamepadAxisMovement(Pad, y));
        return v.Length() < DeadZone ? Vector2.Zero : v;
    }
}
