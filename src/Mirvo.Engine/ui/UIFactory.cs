using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Builds the usual widgets as small object trees, for menus and panels made in code,
/// in one warm style: deep plum-brown panels and terracotta buttons, both rounded and
/// lifted off what is behind them by a soft shadow, with cream text. Every widget is
/// placed by its RectTransform (returned or reachable through the component's object),
/// which the caller then sets.
/// </summary>
public static class UIFactory
{
    /// <summary>The colour of panel boxes; an image made in it is a panel and gets a panel's shadow.</summary>
    public static readonly Color PanelColor = new(0.22f, 0.15f, 0.15f, 0.96f);
    public static readonly Color ButtonColor = new(0.74f, 0.37f, 0.21f);
    public static readonly Color TrackColor = new(0.38f, 0.27f, 0.25f);
    public static readonly Color TextColor = new(0.99f, 0.95f, 0.88f);

    private static Sprite? sheen;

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
        if (color == PanelColor) return CreatePanel(parent, name, cornerRadius);
        var rt = CreateRect(parent, name);
        var image = rt.gameObject.AddComponent<UIImage>();
        image.color = color;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>A panel's box: rounded, in the panel colour, on a wide soft shadow.</summary>
    public static UIImage CreatePanel(Transform parent, string name, float cornerRadius = 28f)
    {
        var rt = CreateRect(parent, name);
        AddShadow(rt, cornerRadius, 44f, new Vector2(0f, -16f), 0.55f);
        var image = rt.gameObject.AddComponent<UIImage>();
        image.color = PanelColor;
        image.cornerRadius = cornerRadius;
        return image;
    }

    /// <summary>
    /// A soft shadow under the widget on <paramref name="rect"/>'s object. Call it before the
    /// widget's image is added, so the shadow is drawn first.
    /// </summary>
    public static UIShadow AddShadow(RectTransform rect, float cornerRadius, float softness, Vector2 offset, float strength)
    {
        var shadow = rect.gameObject.AddComponent<UIShadow>();
        shadow.cornerRadius = cornerRadius;
        shadow.softness = softness;
        shadow.offset = offset;
        shadow.color = new Color(0.05f, 0.02f, 0.02f, strength);
        return shadow;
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

    /// <summary>
    /// A rounded button on a soft shadow, a sheen across its upper half, its text filling
    /// it; the label is the object's child "Label".
    /// </summary>
    public static UIButton CreateButton(Transform parent, string name, string text, float fontSize = 40f)
    {
        const float radius = 18f;
        var rt = CreateRect(parent, name);
        AddShadow(rt, radius, 20f, new Vector2(0f, -7f), 0.5f);
        var image = rt.gameObject.AddComponent<UIImage>();
        image.color = ButtonColor;
        image.cornerRadius = radius;
        var button = image.gameObject.AddComponent<UIButton>();
        button.targetGraphic = image;
        AddSheen(image.transform, radius);
        CreateLabel(image.transform, "Label", text, fontSize).Rect().Stretch();
        return button;
    }

    // Light falling on the upper half, fading down; kept inside the straight part of the top edge.
    private static void AddSheen(Transform parent, float cornerRadius)
    {
        var rt = CreateRect(parent, "Sheen");
        rt.anchorMin = new Vector2(0f, 0.5f);
        rt.anchorMax = Vector2.One;
        rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -3f);
        rt.sizeDelta = new Vector2(-2f * cornerRadius, -3f);
        var image = rt.gameObject.AddComponent<UIImage>();
        image.sprite = LazyInitializer.EnsureInitialized(ref sheen, () => MakeSheen());
        image.color = new Color(1f, 0.96f, 0.88f, 0.3f);
        image.raycastTarget = false;
    }

    private static Sprite MakeSheen()
    {
        const int w = 32, h = 16;
        var pixels = new Color[w * h];
        for (int y = 0; y < h; y++)
        {
            float down = (y + 0.5f) / h;
            for (int x = 0; x < w; x++)
            {
                // Brightest along the top, gone by the middle, and faded out at both ends.
                float across = (x + 0.5f) / w;
                float ends = Math.Clamp(MathF.Min(across, 1f - across) / 0.18f, 0f, 1f);
                pixels[y * w + x] = Color.white.WithAlpha((1f - down) * (1f - down) * ends * ends * (3f - 2f * ends));
            }
        }
        return new Sprite("button sheen", w, h, pixels);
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
