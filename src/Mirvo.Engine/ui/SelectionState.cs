namespace Mirvo.Engine;

/// <summary>How a button, toggle or slider shows itself this frame.</summary>
public enum SelectionState
{
    Normal,
    /// <summary>The mouse is over it.</summary>
    Highlighted,
    /// <summary>Held down by the pointer, which is still over it.</summary>
    Pressed,
    /// <summary>Has the keyboard or gamepad focus.</summary>
    Selected,
    Disabled,
}
