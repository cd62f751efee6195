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
    private readonly ButtonLatch mouse = new(MouseButtons);
    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly ButtonLatch pad = new((int)GamepadButton.Count);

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
        mouse.BeginFrame();
        pad.BeginFrame();
        mouseScrollDelta = Vector2.Zero;
    }

    public void SetKey(Key key, bool held) => keys[(int)key] = held;

    /// <summary>Says whether the button is held this frame, as it is now; a quick tap between frames is lost this way.</summary>
    public void SetMouseButton(int button, bool held) => mouse.Set(button, held);

    /// <summary>
    /// A press (or release) that happened since the last frame, in order. A press and its
    /// release before the same frame still show: held in this frame, let go in the next.
    /// </summary>
    public void PressMouseButton(int button) => mouse.Change(button, true);

    public void ReleaseMouseButton(int button) => mouse.Change(button, false);

    public void SetGamepadButton(GamepadButton button, bool held) => pad.Set((int)button, held);

    /// <summary>As <see cref="PressMouseButton"/>, for the pad: a tap within one frame is one press.</summary>
    public void PressGamepadButton(GamepadButton button) => pad.Change((int)button, true);

    public void ReleaseGamepadButton(GamepadButton button) => pad.Change((int)button, false);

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
        mouse.Clear();
        pad.Clear();
        leftStick = rightStick = Vector2.Zero;
        leftTrigger = rightTrigger = 0f;
        touchCount = 0;
    }

    public bool GetKey(Key key) => keys[(int)key];

    public bool GetKeyDown(Key key) => keys[(int)key] && !keysBefore[(int)key];

    public bool GetKeyUp(Key key) => !keys[(int)key] && keysBefore[(int)key];

    public bool GetMouseButton(int button) => mouse.Held(button);

    public bool GetMouseButtonDown(int button) => mouse.Pressed(button);

    public bool GetMouseButtonUp(int button) => mouse.Released(button);

    public bool GetGamepadButton(GamepadButton button) => pad.Held((int)button);

    public bool GetGamepadButtonDown(GamepadButton button) => pad.Pressed((int)button);

    public bool GetGamepadButtonUp(GamepadButton button) => pad.Released((int)button);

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
            return mouse.Any() || pad.Any();
        }
    }
}
