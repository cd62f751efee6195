namespace Mirvo.Engine;

/// <summary>A switch: a click or Enter flips isOn; its checkmark graphic shows while it is on.</summary>
public sealed class UIToggle : UISelectable
{
    private bool _isOn;

    /// <summary>Drawn only while the toggle is on.</summary>
    public UIGraphic? checkmark;

    public event Action<bool>? onValueChanged;

    public bool isOn
    {
        get => _isOn;
        set
        {
            if (_isOn == value) return;
            _isOn = value;
            Raise(onValueChanged, value, "A toggle change");
        }
    }

    /// <summary>Sets the state without telling the listeners, as when a menu shows the saved settings.</summary>
    public void SetIsOnWithoutNotify(bool value) => _isOn = value;

    protected internal override void PrepareLayout()
    {
        if (checkmark != null) checkmark.enabled = _isOn;
    }

    protected internal override void OnPointerClick() => Flip();

    protected internal override void OnSubmit() => Flip();

    private void Flip()
    {
        if (isInteractable) isOn = !isOn;
    }
}
