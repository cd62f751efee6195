namespace Mirvo.Engine;

/// <summary>The tint a selectable gives its target graphic in each state; it multiplies the graphic's colour.</summary>
public struct SelectableColors
{
    public Color normal;
    public Color highlighted;
    public Color pressed;
    public Color selected;
    public Color disabled;

    /// <summary>Hover and focus darken a little, a press more, and a disabled widget fades to half.</summary>
    public static SelectableColors Default => new()
    {
        normal = Color.white,
        highlighted = new Color(0.85f, 0.85f, 0.85f),
        pressed = new Color(0.68f, 0.68f, 0.68f),
        selected = new Color(0.85f, 0.85f, 0.85f),
        disabled = new Color(0.7f, 0.7f, 0.7f, 0.5f),
    };

    public readonly Color For(SelectionState state) => state switch
    {
        SelectionState.Highlighted => highlighted,
        SelectionState.Pressed => pressed,
        SelectionState.Selected => selected,
        SelectionState.Disabled => disabled,
        _ => normal,
    };
}
