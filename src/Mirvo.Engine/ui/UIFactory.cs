using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Builds the usual widgets as small object trees with plain looks, for menus and
/// panels made in code. Every widget is placed by its RectTransform (returned or
/// reachable through the component's object), which the caller then sets.
/// </summary>
public static class UIFactory
{
    public static readonly Color PanelColor = new(0.13f, 0.14f, 0.2f, 0.94f);
    public static readonly Color ButtonColor = new(0.32f, 0.62f, 0.42f);
    public static readonly Color TrackColor = new(0.25f, 0.27f, 0.35f);
    public static readonly Color TextColor = new(0.96f, 0.95f, 0.9f);

    public static Canvas CreateCanvas(World world, string name, int sortingOrder = 0, Transform? parent = null)
    {
        var obj = world.CreateObject(name, parent);
        var canvas = obj.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        return canvas;
    }

    /// <summary>An empty object with a rectangle, to group and place widgets.</summary>
    public static RectTransform CreateRect(Transform parent, string name)
    {
        var obj = parent.gameObject.world.CreateObject(name, parent);
        return obj.AddComponent<RectTransform>();
    }

    public static RectTransform Rect(this Component c) =>
        c.GetComponent<RectTransform>() ?? throw new InvalidOperationException($"{c} has no RectTransform.");

    public static UIImage CreateImage(Transform parent, string name, Color color, float cornerRadius = 0f)
    {
        var rt = CreateRect(parent, name);
        var image = rt.gameObject.AddComponent<UIImage>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    public static UILabel CreateLabel(Transform parent, string name, string text, float fontSize = 36f, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = CreateRect(parent, name);
        var label = rt.gameObject.AddComponent<UILabel>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = TextColor;
        return label;
    }

    /// <summary>A rounded button with its text filling it; the label is the object's child "Label".</summary>
    public static UIButton CreateButton(Transform parent, string name, string text, float fontSize = 40f)
    {
        var image = CreateImage(parent, name, ButtonColor, 18f);
        var button = image.gameObject.AddComponent<UIButton>();
        button.targetGraphic = image;
        CreateLabel(image.transform, "Label", text, fontSize).Rect().Stretch();
        return button;
    }

    /// <summary>A box with a checkmark inside on the left and the text beside it.</summary>
    public static UIToggle CreateToggle(Transform parent, string name, string text, bool isOn = false, float fontSize = 36f)
    {
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(400f, 64f);
        var toggle = rt.gameObject.AddComponent<UIToggle>();
        var box = CreateImage(rt.transform, "Box", TrackColor, 10f);
        box.Rect().Place(UIAnchor.Left, Vector2.Zero, new Vector2(56f, 56f));
        var check = CreateImage(box.transform, "Checkmark", ButtonColor, 6f);
        check.raycastTarget = false;
        check.Rect().Stretch(10f, 10f, 10f, 10f);
        toggle.targetGraphic = box;
        toggle.checkmark = check;
        toggle.SetIsOnWithoutNotify(isOn);
        CreateLabel(rt.transform, "Label", text, fontSize, TextAnchor.MiddleLeft).Rect().Stretch(left: 76f);
        return toggle;
    }

    /// <summary>A track with a fill from the left and a round handle at the value.</summary>
    public static UISlider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var rt = CreateRect(parent, name);
        rt.sizeDelta = new Vector2(500f, 48f);
        var slider = rt.gameObject.AddComponent<UISlider>();
        slider.minValue = min;
        slider.maxValue = max;
        var track = CreateImage(rt.transform, "Track", TrackColor, 8f);
        track.Rect().Stretch(0f, 16f, 0f, 16f);
        var fill = CreateImage(track.transform, "Fill", ButtonColor, 8f);
        fill.raycastTarget = false;
        var fillRect = fill.Rect();
        fillRect.anchorMin = Vector2.Zero;
        fillRect.anchorMax = new Vector2(0f, 1f);
        fillRect.pivot = Vector2.Zero;
        fillRect.sizeDelta = Vector2.Zero;
        var handle = CreateImage(rt.transform, "Handle", TextColor, 22f);
        var handleRect = handle.Rect();
        handleRect.anchorMin = new Vector2(0f, 0.5f);
        handleRect.anchorMax = new Vector2(0f, 0.5f);
        handleRect.sizeDelta = new Vector2(44f, 44f);
        slider.fillRect = fillRect;
        slider.handleRect = handleRect;
        slider.targetGraphic = handle;
        slider.SetValueWithoutNotify(value);
        return slider;
    }
}
