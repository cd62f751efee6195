namespace Mirvo.Engine;

/// <summary>
/// A group of widgets the keyboard and gamepad move through: the top-most shown
/// panel has the focus (Tab, arrows, d-pad) and gets the back event (Escape, B).
/// Widgets outside every panel, such as the buttons of a level, are for the pointer
/// only, so the keys stay with the game.
/// </summary>
public sealed class UIPanel : Component
{
    /// <summary>Focused first when the keys reach the panel; the panel's first widget when unset.</summary>
    public UISelectable? firstSelected;

    /// <summary>Escape or B while this panel has the focus. Unbound, the key stays with the game.</summary>
    public event Action? onBack;

    internal bool hasBack => onBack != null;

    public void Show() => gameObject.SetActive(true);

    public void Hide() => gameObject.SetActive(false);

    /// <summary>Raises the back event as the keys would.</summary>
    public void Back()
    {
        if (onBack == null) return;
        try { onBack(); }
        catch (Exception e) { Log.Error($"Going back from {this} failed.", e); }
    }
}
