namespace Mirvo.Engine;

/// <summary>The tint a selectable gives its target graphic in each state; it multiplies the graphic's colour.</summary>
public struct SelectableColors
{
    public Color normal;
    public Color highlighted;
    public Color pressed;
    public Color selected;
    public Color disabled;

    /// <summary>
    /// Hover and focus light the widget up a little and warmer (a tint above 1 brightens),
    /// a press sinks it darker, and a disabled widget greys and fades to half.
    /// </summary>
    public static SelectableColors Default => new()
    {
        normal = Color.white,
        highlighted = new Color(1.16f, 1.10f, 1.02f),
        pressed = new Color(0.78f, 0.72f, 0.68f),
        selected = new Color(1.12f, 1.07f, 1.0f),
        disabled = new Color(0.72f, 0.68f, 0.66f, 0.5f),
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
