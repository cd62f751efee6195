using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// A widget the player can press or focus: buttons, toggles, sliders. It takes the
/// pointer over its whole rectangle and tints its target graphic (by default an image
/// on the same object) by its state.
/// </summary>
public abstract class UISelectable : Component
{
    public bool interactable = true;
    public UIGraphic? targetGraphic;
    public SelectableColors colors = SelectableColors.Default;

    public SelectionState state { get; private set; }

    /// <summary>Screen pixels, as of the last layout.</summary>
    public ScreenRect rect { get; internal set; }

    /// <summary>Whether it takes input now: interactable itself and in no group that forbids it.</summary>
    public bool isInteractable => interactable && groupAllows && isActiveAndEnabled;

    internal bool groupAllows = true;

    public bool isFocused => world.ui.focused == this;

    /// <summary>Gives it the keyboard and gamepad focus, shown as if reached by the keys.</summary>
    public void Select() => world.ui.SetFocus(this, true);

    protected override void Awake() => targetGraphic ??= GetComponent<UIGraphic>();

    protected override void OnDisable() => world.ui.Forget(this);

    /// <summary>Called while laying out, before its children are: a chance to move its parts.</summary>
    protected internal virtual void PrepareLayout() { }

    protected internal virtual void OnPointerDown(Vector2 screenPoint) { }

    /// <summary>Every frame the press that began on it is held, wherever the pointer is.</summary>
    protected internal virtual void OnDrag(Vector2 screenPoint) { }

    protected internal virtual void OnPointerUp() { }

    /// <summary>Pressed and let go over it.</summary>
    protected internal virtual void OnPointerClick() { }

    /// <summary>Enter, Space or the gamepad's A while it has the focus.</summary>
    protected internal virtual void OnSubmit() { }

    /// <summary>An arrow while it has the focus; true when it used the arrow itself rather than let the focus move.</summary>
    protected internal virtual bool OnMove(Vector2 direction) => false;

    internal void ApplyState(SelectionState s)
    {
        state = s;
        if (targetGraphic != null) targetGraphic.stateTint = colors.For(s);
    }

    /// <summary>Calls the game's handler; one that throws is logged and does not stop the interface.</summary>
    protected void Raise(Action? handler, string what)
    {
        if (handler == null) return;
        try { handler(); }
        catch (Exception e) { Log.Error($"{what} of {this} failed.", e); }
    }

    protected void Raise<T>(Action<T>? handler, T value, string what)
    {
        if (handler == null) return;
        try { handler(value); }
        catch (Exception e) { Log.Error($"{what} of {this} failed.", e); }
    }
}
