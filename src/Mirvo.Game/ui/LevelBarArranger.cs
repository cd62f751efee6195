using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>
/// The level's top bar and hint line for the window's width: on a wide window the card
/// (name, lives, moves) at the top left and Undo, Reset and Pause at the top right, as
/// built; on a narrow one the buttons and the card narrow to share the top edge, and the
/// hint's line stands above the Hint button rather than beside it.
/// </summary>
public class LevelBarArranger : UIArranger
{
    /// <summary>Below this width, in reference pixels, the wide bar's card and buttons would meet.</summary>
    public const float NarrowWidth = 1320f;

    public RectTransform? card, levelText, moves;
    public RectTransform?[] buttons = Array.Empty<RectTransform?>();
    public RectTransform? hintBox;

    protected override void Arrange(Vector2 size)
    {
        bool narrow = size.X < NarrowWidth;
        float buttonWidth = narrow ? 140f : 200f, gap = narrow ? 12f : 20f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            b.anchoredPosition = new Vector2(-40f - i * (buttonWidth + gap), -28f);
            b.sizeDelta = new Vector2(buttonWidth, 96f);
        }
        float cardWidth = narrow ? 420f : 520f;
        if (card != null) card.sizeDelta = new Vector2(cardWidth, card.sizeDelta.Y);
        if (levelText != null) levelText.sizeDelta = new Vector2(cardWidth - 40f, levelText.sizeDelta.Y);
        if (moves != null) moves.sizeDelta = new Vector2(cardWidth - 40f, moves.sizeDelta.Y);
        if (hintBox != null)
        {
            hintBox.fitMargin = 24f;
            hintBox.anchoredPosition = new Vector2(0f, narrow ? 140f : 28f);
        }
    }
}
