using System.Numerics;

namespace Mirvo.Engine;

public sealed partial class UISystem
{
    private const int MouseFinger = -1;
    private const int NoFinger = -2;

    private int pressFinger = NoFinger;
    private bool pressOnUI;

    /// <summary>The mouse or the finger of this frame is over a widget that stops the pointer.</summary>
    public bool pointerOverUI { get; private set; }

    /// <summary>
    /// This frame's press, drag or release belongs to the interface: it began on a
    /// widget. Mouse and touch controls of the game should let such input be.
    /// </summary>
    public bool pointerConsumed { get; private set; }

    /// <summary>Under the mouse (a finger hovers only while it presses).</summary>
    public UISelectable? hovered { get; private set; }

    /// <summary>Held down by the pointer since its press.</summary>
    public UISelectable? pressed { get; private set; }

    /// <summary>Where the pointer was this frame, in screen pixels; meaningless when there was none.</summary>
    public Vector2 pointerPosition { get; private set; }

    private void HandlePointer()
    {
        var input = world.input;
        bool present, down = false, up = false, canceled = false, isTouch = false;
        Vector2 pos = default;

        if (pressFinger >= 0 || (pressFinger == NoFinger && input.touchCount > 0))
        {
            present = ReadTouch(input, out pos, out down, out up, out canceled);
            isTouch = true;
        }
        else
        {
            present = input.mousePresent;
            pos = input.mousePosition;
            if (present)
            {
                down = pressFinger == NoFinger && input.GetMouseButtonDown(0);
                up = pressFinger == MouseFinger && !input.GetMouseButton(0);
            }
            else
            {
                canceled = pressFinger == MouseFinger;
            }
        }

        pointerPosition = pos;
        int hit = present ? HitTest(pos) : -1;
        pointerOverUI = hit >= 0;
        var under = hit >= 0 ? nodes[hit].selectable : null;
        if (under != null && !under.isInteractable) under = null;
        pointerConsumed = false;

        if (down)
        {
            pressFinger = isTouch ? pressFinger : MouseFinger;
            pressOnUI = hit >= 0;
            pressed = under;
            if (pressed != null)
            {
                // The pointer takes the focus along; shown inside a panel, where the keys go on from it.
                // A press outside the open panel leaves the panel its focus.
                bool inPanel = InScope(pressed);
                if (inPanel || activePanel == null) SetFocus(pressed, inPanel);
                pressed.OnPointerDown(pos);
            }
            pointerConsumed = pressOnUI;
        }
        else if (up || canceled)
        {
            pointerConsumed = pressOnUI;
            var was = pressed;
            pressed = null;
            pressFinger = NoFinger;
            pressOnUI = false;
            if (was != null && was.isActiveAndEnabled)
            {
                was.OnPointerUp();
                if (!canceled && under == was) was.OnPointerClick();
            }
        }
        else if (pressFinger != NoFinger)
        {
            pointerConsumed = pressOnUI;
            if (pressed != null && pressed.isActiveAndEnabled) pressed.OnDrag(pos);
        }

        var wasHovered = hovered;
        hovered = isTouch ? (pressFinger != NoFinger ? under : null) : under;
        // Moving onto a widget of the panel takes the focus there, so the mouse and the keys show one
        // widget. Only a pointer that moved: a panel opening under a resting mouse keeps its first widget.
        bool moved = present && pos != lastPointerPosition;
        if (present) lastPointerPosition = pos;
        if (moved && hovered != null && hovered != wasHovered && pressed == null && InScope(hovered)) SetFocus(hovered, true);
    }

    private Vector2 lastPointerPosition = new(float.NaN, float.NaN);

    /// <summary>Follows the finger that pressed; with none pressing, a finger that touched down this frame.</summary>
    private bool ReadTouch(InputState input, out Vector2 pos, out bool down, out bool up, out bool canceled)
    {
        down = up = canceled = false;
        pos = default;
        if (pressFinger >= 0)
        {
            for (int i = 0; i < input.touchCount; i++)
            {
                var t = input.GetTouch(i);
                if (t.fingerId != pressFinger) continue;
                pos = t.position;
                up = t.phase == TouchPhase.Ended;
                canceled = t.phase == TouchPhase.Canceled;
                return true;
            }
            // The finger vanished without an end: nothing is clicked.
            canceled = true;
            return false;
        }
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.phase != TouchPhase.Began) continue;
            pos = t.position;
            down = true;
            pressFinger = t.fingerId;
            return true;
        }
        if (input.touchCount > 0)
        {
            pos = input.GetTouch(0).position;
            return true;
        }
        return false;
    }
}
