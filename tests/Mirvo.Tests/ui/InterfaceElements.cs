using Mirvo.Engine;

namespace Mirvo.Tests.UI;

/// <summary>
/// The widgets a player reads or presses under an interface object, with the rectangles the
/// canvas gave them: buttons, toggles and sliders whole, labels with text, and pictures
/// (images with a sprite) whole. Plain images are backings and boxes, not elements; what is
/// inside a widget or a picture is part of it.
/// </summary>
public static class InterfaceElements
{
    public readonly record struct Element(string name, ScreenRect rect)
    {
        public override string ToString() => $"{name} ({rect.x:0.#}, {rect.y:0.#}) {rect.width:0.#}×{rect.height:0.#}";
    }

    /// <summary>The elements under <paramref name="root"/>, leaving out the decorations named (sparks, fireworks), whole.</summary>
    public static List<Element> Under(Transform root, params string[] decorations)
    {
        var found = new List<Element>();
        Collect(root, found, decorations);
        return found;
    }

    private static void Collect(Transform t, List<Element> found, string[] decorations)
    {
        var obj = t.gameObject;
        if (!obj.activeSelf || Array.IndexOf(decorations, obj.name) >= 0) return;
        var group = obj.GetComponent<CanvasGroup>();
        if (group != null && group.alpha <= 0f) return;
        if (obj.GetComponent<UISelectable>() is { } widget)
        {
            found.Add(new Element(obj.name, widget.Rect().rect));
            return;
        }
        if (obj.GetComponent<UILabel>() is { } label && !string.IsNullOrWhiteSpace(label.text))
            found.Add(new Element(obj.name, label.Rect().rect));
        if (obj.GetComponent<UIImage>() is { sprite: not null } picture && picture.Rect().rect.width > 0f)
        {
            found.Add(new Element(obj.name, picture.Rect().rect));
            return;
        }
        foreach (var child in t.children) Collect(child, found, decorations);
    }

    /// <summary>Every pair that shares more than a pixel each way, and every element not wholly in the window.</summary>
    public static List<string> Faults(IReadOnlyList<Element> elements, int width, int height, Func<Element, Element, bool>? allowed = null)
    {
        const float slack = 1f;
        var faults = new List<string>();
        for (int i = 0; i < elements.Count; i++)
        {
            var a = elements[i];
            if (a.rect.x < -slack || a.rect.y < -slack || a.rect.xMax > width + slack || a.rect.yMax > height + slack)
                faults.Add($"{a} leaves the {width}×{height} window");
            for (int j = i + 1; j < elements.Count; j++)
            {
                var b = elements[j];
                if (allowed != null && (allowed(a, b) || allowed(b, a))) continue;
                float w = MathF.Min(a.rect.xMax, b.rect.xMax) - MathF.Max(a.rect.x, b.rect.x);
                float h = MathF.Min(a.rect.yMax, b.rect.yMax) - MathF.Max(a.rect.y, b.rect.y);
                if (w > slack && h > slack) faults.Add($"{a} overlaps {b}");
            }
        }
        return faults;
    }
}
