using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// A popup in a window narrower than its box: the box narrows to the window, its words
/// take more lines and the box grows up to hold them, the picture staying at its side.
/// </summary>
public class TutorialPopupArranger : UIArranger
{
    public const float Margin = 16f;

    public RectTransform? box, title, text;
    public string words = "";
    /// <summary>Where the title and text begin, right of the picture if there is one.</summary>
    public float left;
    /// <summary>The box as built for the reference screen.</summary>
    public Vector2 designed;
    public float minHeight;

    // The room last arranged for: the words are measured again only when it changes.
    private float arrangedFor = float.NaN;

    protected override void Arrange(Vector2 size)
    {
        if (box == null || title == null || text == null || size.X == arrangedFor) return;
        arrangedFor = size.X;
        float width = MathF.Min(designed.X, size.X - 2f * Margin);
        float textWidth = width - left - 48f;
        var boxSize = designed;
        float textHeight = text.sizeDelta.Y;
        if (width < designed.X)
        {
            textHeight = TutorialPopupBuilder.TextHeight(words, textWidth);
            boxSize = new Vector2(width, MathF.Max(minHeight, TutorialPopupBuilder.BoxHeightFor(textHeight)));
        }
        else if (minHeight <= 0f) textHeight = designed.Y - TutorialPopupBuilder.BoxHeightFor(0f);
        else textHeight = 140f;
        box.sizeDelta = boxSize;
        title.sizeDelta = new Vector2(textWidth, title.sizeDelta.Y);
        text.sizeDelta = new Vector2(textWidth, textHeight);
    }
}
