namespace Mirvo.Engine;

/// <summary>Runs its onClick when pressed and let go over it, or on Enter, Space or A while focused.</summary>
public sealed class UIButton : UISelectable
{
    public event Action? onClick;

    /// <summary>Clicks it as the player would; nothing happens while it is not interactable.</summary>
    public void Click()
    {
        if (!isInteractable) return;
        Raise(onClick, "A click");
    }

    protected internal override void OnPointerClick() => Click();

    protected internal override void OnSubmit() => Click();
}
