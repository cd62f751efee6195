using System.Numerics;
using Raylib_cs;

namespace Mirvo.Engine.Raylib;

using Raylib = Raylib_cs.Raylib;
using PadButton = Raylib_cs.GamepadButton;

/// <summary>
/// Copies gamepad 0 into the engine's input each frame, buttons by position (raylib's
/// "right face down" is A), joined by a pad script's buttons when one plays.
/// </summary>
internal static class GamepadReader
{
    private const int Pad = 0;
    /// <summary>Sticks rest a little off centre; below this they count as centred.</summary>
    private const float DeadZone = 0.15f;

    private static readonly bool[] held = new bool[(int)Engine.GamepadButton.Count];

    public static void Read(InputState input, PadScript? script)
    {
        ReadPad(input);
        if (script == null)
        {
            for (int b = 0; b < held.Length; b++)
            {
                if (held[b]) input.PressGamepadButton((Engine.GamepadButton)b);
                else input.ReleaseGamepadButton((Engine.GamepadButton)b);
            }
            return;
        }
        script.Apply(input, held);
        input.gamepadConnected = true;
        if (input.leftStick == Vector2.Zero) input.leftStick = script.stick;
    }

    private static void ReadPad(InputState input)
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
            Array.Clear(held);
            input.leftStick = input.rightStick = Vector2.Zero;
            input.leftTrigger = input.rightTrigger = 0f;
            return;
        }
        Set(Engine.GamepadButton.South, PadButton.RightFaceDown);
        Set(Engine.GamepadButton.East, PadButton.RightFaceRight);
        Set(Engine.GamepadButton.West, PadButton.RightFaceLeft);
        Set(Engine.GamepadButton.North, PadButton.RightFaceUp);
        Set(Engine.GamepadButton.DPadUp, PadButton.LeftFaceUp);
        Set(Engine.GamepadButton.DPadDown, PadButton.LeftFaceDown);
        Set(Engine.GamepadButton.DPadLeft, PadButton.LeftFaceLeft);
        Set(Engine.GamepadButton.DPadRight, PadButton.LeftFaceRight);
        Set(Engine.GamepadButton.LeftShoulder, PadButton.LeftTrigger1);
        Set(Engine.GamepadButton.RightShoulder, PadButton.RightTrigger1);
        Set(Engine.GamepadButton.Select, PadButton.MiddleLeft);
        Set(Engine.GamepadButton.Start, PadButton.MiddleRight);
        Set(Engine.GamepadButton.LeftStick, PadButton.LeftThumb);
        Set(Engine.GamepadButton.RightStick, PadButton.RightThumb);
        // raylib's sticks point y down, like its screen.
        input.leftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        input.rightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
        // Triggers rest at -1 and are fully in at 1.
        input.leftTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) + 1f) * 0.5f, 0f, 1f);
        input.rightTrigger = Math.Clamp((Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) + 1f) * 0.5f, 0f, 1f);
    }

    // raylib polls the pad once a frame, so a press shorter than a frame may be missed there;
    // what it does see goes through the input's latch like the mouse's.
    private static void Set(Engine.GamepadButton button, PadButton raylibButton) =>
        held[(int)button] = Raylib.IsGamepadButtonDown(Pad, raylibButton);

    private static Vector2 Stick(GamepadAxis x, GamepadAxis y)
    {
        var v = new Vector2(Raylib.GetGamepadAxisMovement(Pad, x), -Raylib.GetGamepadAxisMovement(Pad, y));
        return v.Length() < DeadZone ? Vector2.Zero : v;
    }
}
