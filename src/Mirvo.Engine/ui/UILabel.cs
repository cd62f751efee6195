using System.Numerics;

namespace Mirvo.Engine;

/// <summary>Text in its rectangle. Labels let clicks through unless asked otherwise.</summary>
public sealed class UILabel : UIGraphic
{
    public string text = "";
    /// <summary>Height of a line in reference pixels.</summary>
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.MiddleCenter;
    /// <summary>Breaks lines between words to fit the width; a "\n" always breaks.</summary>
    public bool wrap;

    public UILabel() => raycastTarget = false;

    protected internal override void Describe(DrawList list, ScreenRect rect, float alpha, float scale)
    {
        if (string.IsNullOrEmpty(text)) return;
        float size = fontSize * scale;
        if (!(size > 0f)) return;
        ref var c = ref Begin(list, DrawKind.Text, rect, alpha);
        c.text = text;
        c.fontSize = size;
        c.wrap = wrap;
        c.textAlignment = Alignment(alignment);
    }

    internal static Vector2 Alignment(TextAnchor a)
    {
        int i = (int)a;
        float x = (i % 3) * 0.5f;
        float y = 1f - (i / 3) * 0.5f;
        return new Vector2(x, y);
    }
}
