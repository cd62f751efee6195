namespace Mirvo.Engine;

/// <summary>
/// A widget that draws: it fills its object's rectangle (the object needs a
/// <see cref="RectTransform"/>, or it fills its parent's). The colour's alpha is
/// multiplied by the canvas groups above; a button or toggle tints its target
/// graphic by its state.
/// </summary>
public abstract class UIGraphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the pointer stops here: a click on it does not reach the world behind.</summary>
    public bool raycastTarget = true;

    /// <summary>Set by a selectable that uses this graphic to show its state; multiplies the colour.</summary>
    public Color stateTint { get; internal set; } = Color.white;

    /// <summary>Appends this frame's commands for the given rectangle, group alpha and canvas scale.</summary>
    protected internal abstract void Describe(DrawList list, ScreenRect rect, float alpha, float scale);

    /// <summary>The colour as drawn: tinted by the state and faded by the groups.</summary>
    public Color EffectiveColor(float groupAlpha)
    {
        var t = stateTint;
        return new Color(color.r * t.r, color.g * t.g, color.b * t.b, color.a * t.a * groupAlpha);
    }

    protected ref DrawCommand Begin(DrawList list, DrawKind kind, ScreenRect rect, float alpha)
    {
        ref var c = ref list.Add();
        c.kind = kind;
        c.position = rect.min;
        c.size = rect.size;
        c.color = EffectiveColor(alpha);
        return ref c;
    }
}
