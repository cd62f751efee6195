using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>
/// The title's buttons for the window's width: a column right of the slime on a wide
/// window, as built; on a narrow one a column down the middle under the title, with the
/// slime's ledge below it (the stage follows, see <see cref="TitleStage"/>).
/// </summary>
public class TitleArranger : UIArranger
{
    public RectTransform?[] buttons = Array.Empty<RectTransform?>();
    private Vector2[]? wide;

    protected override void Arrange(Vector2 size)
    {
        if (wide == null)
        {
            wide = new Vector2[buttons.Length];
            for (int i = 0; i < buttons.Length; i++) wide[i] = buttons[i]?.anchoredPosition ?? default;
        }
        bool narrow = TitleStage.IsNarrow(size.X);
        // Narrow, the column hangs from under the title, whatever the window's height.
        float y = -300f;
        for (int i = 0; i < buttons.Length; i++)
        {
            var b = buttons[i];
            if (b == null) continue;
            if (narrow)
            {
                b.anchorMin = b.anchorMax = b.pivot = UIAnchor.Top;
                b.anchoredPosition = new Vector2(0f, y);
                y -= b.sizeDelta.Y + 24f;
            }
            else
            {
                b.anchorMin = b.anchorMax = b.pivot = UIAnchor.Center;
                b.anchoredPosition = wide[i];
            }
        }
    }
}
