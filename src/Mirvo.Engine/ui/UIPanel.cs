namespace Mirvo.Engine;

/// <summary>
/// A group of widgets the keyboard and gamepad move through: the top-most shown
/// panel has the focus (Tab, arrows, d-pad) and gets the back event (Escape, B).
/// When a panel comes to the top its first widget takes the focus, shown, so Enter
/// works at once; a panel uncovered again gets back the widget it last had.
/// Widgets outside every panel, such as the buttons of a level, are for the pointer
/// only, so the keys stay with the game.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>Focused first when the panel opens; the panel's first widget when unset (or while it cannot be pressed).</summary>
    public UISelectable? firstSelected;

    /// <summary>
    /// Enter, Space and Escape are read by the panel's own code (on their release, say,
    /// because Space is also a key of the game); the gamepad's A and B still press and go back.
    /// </summary>
    public bool readsOwnKeys;

    /// <summary>Every key and pad button is the panel's own for now (a key being captured for a binding): no focus moves, nothing is pressed.</summary>
    public bool readsAllInput;

    /// <summary>The gamepad's Start goes back too: a pause panel that Start opened closes with it.</summary>
    public bool startGoesBack;

    /// <summary>Escape or B while this panel has the focus. Unbound, the key stays with the game.</summary>
    public event Action? onBack;

    internal bool hasBack => onBack != null;

    /// <summary>The widget the panel had when a panel above it covered it.</summary>
    internal UISelectable? lastFocused;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    // Shown again, a panel opens afresh on its first widget.
    protected override void OnDisable() => lastFocused = null;

    /// <summary>Raises the back event as the keys would.</summary>
    public void Back()
    {
        if (onBack == null) return;
        try { onBack(); }
        catch (Exception e) { Log.Error($"Going back from {this} failed.", e); }
    }
}
