using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// The input of one frame, written once by the host before the frame runs and only
/// read by the game. Screen positions are pixels with the origin at the bottom left.
/// Tests write it directly, which is also how a recorded session is replayed.
/// </summary>
public sealed class InputState
{
    public const int MaxTouches = 10;
    public const int MouseButtons = 3;

    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] keysBefore = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[MouseButtons];
    private readonly bool[] mouseBefore = new bool[MouseButtons];
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] padBefore = new bool[(int)GamepadButton.Count];

    public Vector2 mousePosition;
    public Vector2 mouseScrollDelta;
    public bool mousePresent = true;

    /// <summary>Whether gamepad 0 is plugged in; the host writes it with the pad's buttons and sticks.</summary>
    public bool gamepadConnected;
    /// <summary>Left stick of gamepad 0, each axis -1..1, y up.</summary>
    public Vector2 leftStick;
    /// <summary>Right stick of gamepad 0, each axis -1..1, y up.</summary>
    public Vector2 rightStick;
    /// <summary>Triggers of gamepad 0, 0 (released) to 1 (fully pressed).</summary>
    public float leftTrigger;
    public float rightTrigger;

    public int touchCount { get; private set; }

    /// <summary>Called by the host at the start of each frame: this frame's presses are measured against the last.</summary>
    public void BeginFrame()
    {
        Array.Copy(keys, keysBefore, keys.Length);
        Array.Copy(mouse, mouseBefore, mouse.Length);
        Array.Copy(pad, padBefore, pad.Length);
        mouseScrollDelta = Vector2.Zero;
    }

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    public void SetMouseButton(int button, bool held)
    {
        if ((uint)button < MouseButtons) mouse[button] = held;
    }

    public void SetGamepadButton(GamepadButton button, bool held)
    {
        if ((uint)button < (uint)GamepadButton.Count) pad[(int)button] = held;
    }

    public void SetTouches(ReadOnlySpan<Touch> current)
    {
        int n = Math.Min(current.Length, MaxTouches);
        current[..n].CopyTo(touches);
        touchCount = n;
    }

    public void ClearTouches() => touchCount = 0;

    /// <summary>Lets go of everything, as when the window loses focus.</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
        touchCount = 0;
    }

    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => keys[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && keysBefore[(int)key];

    public bool GetMouseButton(int button) => (uint)button < MouseButtons && mouse[button];

    public bool GetMouseButtonDown(int button) => (uint)button < MouseButtons && mouse[button] && !mouseBefore[button];

    public bool GetMouseButtonUp(int button) => (uint)button < MouseButtons && !mouse[button] && mouseBefore[button];

    public bool GetGamepadButton(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && pad[(int)button];

    public bool GetGamepadButtonDown(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && pad[(int)button] && !padBefore[(int)button];

    public bool GetGamepadButtonUp(GamepadButton button) => (uint)button < (uint)GamepadButton.Count && !pad[(int)button] && padBefore[(int)button];

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)touchCount) throw new ArgumentOutOfRangeException(nameof(index));
        return touches[index];
    }

    /// <summary>Any key, mouse button or gamepad button held this frame.</summary>
    public bool anyKey
    {
        get
        {
            for (int i = 1; i < keys.Length; i++)
            {
                if (keys[i]) return true;
            }
            for (int i = 0; i < mouse.Length; i++)
            {
                if (mouse[i]) return true;
            }
            for (int i = 0; i < pad.Length; i++)
            {
                if (pad[i]) return true;
            }
            return false;
        }
    }
}
