using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Tutorial;

/// <summary>
/// Lays the tutorial popups into the level interface, one per shipped step file: a panel
/// low on the screen (the camera brings what it talks about to the middle) with a title,
/// the text, a small picture of the controls and an OK button, over a clear cover that
/// keeps the level's buttons from being pressed meanwhile. Also registers the templates
/// of the two highlight arrows.
/// </summary>
public static partial class TutorialPopupBuilder
{
    public const string HighlightArrowTemplate = "TutorialHighlightArrow";
    public const string RectHighlightArrowTemplate = "TutorialRectHighlightArrow";
    public const string CanvasName = "TutorialCanvas";
    /// <summary>Over the level's buttons and the lives bar, under the pause panel and the fades.</summary>
    public const int CanvasOrder = 15;
    public const string PopupNamePrefix = "TutorialPopup_";

    private const float BoxWidth = 1500f;
    private const float BoxHeight = 350f;

    private static readonly Color TitleColor = new(1f, 0.88f, 0.42f);
    private static readonly Color Cover = new(0f, 0f, 0f, 0.12f);

    /// <summary>The interface's tutorial layer with every shipped step; called while the interface is built.</summary>
    public static void Build(World world, GameObject interfaceRoot)
    {
        RegisterTemplates(world.templates);
        var steps = TutorialTriggerAssets.LoadShipped(world.resources);
        var canvas = Canvas(interfaceRoot);
        foreach (var step in steps) AddPopup(canvas, step);
    }

    public static void RegisterTemplates(ObjectTemplates templates)
    {
        if (!templates.Contains(HighlightArrowTemplate)) templates.Register(HighlightArrowTemplate, BuildArrow);
        if (!templates.Contains(RectHighlightArrowTemplate)) templates.Register(RectHighlightArrowTemplate, BuildRectArrow);
    }

    /// <summary>The interface's tutorial canvas, made on first use.</summary>
    public static GameObject Canvas(GameObject interfaceRoot)
    {
        var found = interfaceRoot.transform.Find(CanvasName);
        if (found != null) return found.gameObject;
        return UIFactory.CreateCanvas(interfaceRoot.world, CanvasName, CanvasOrder, interfaceRoot.transform).gameObject;
    }

    /// <summary>One step's popup, last among the tutorial canvas's children (so its trigger subscribes last).</summary>
    public static TutorialPopupController AddPopup(GameObject canvas, TutorialStep step)
    {
        var popupRect = UIFactory.CreateRect(canvas.transform, PopupNamePrefix + step.name).Stretch();
        var popup = popupRect.gameObject.AddComponent<TutorialPopupController>();
        popup.trigger = step.trigger;
        UIFactory.CreateImage(popupRect.transform, "Cover", Cover).Rect().Stretch();

        var box = UIFactory.CreateImage(popupRect.transform, "Box", UIFactory.PanelColor, 28f);
        bool hasPicture = step.picture != ControlsPicture.None;
        float left = hasPicture ? 400f : 48f;
        float width = BoxWidth - left - 48f;
        float textHeight = 140f;
        var boxSize = new Vector2(BoxWidth, BoxHeight);
        if (!hasPicture)
        {
            // No picture: the box shrinks round its words, leaving no empty half.
            (width, textHeight) = TextBlock(step.title, step.text);
            boxSize = new Vector2(width + 96f, BoxHeightFor(textHeight));
        }
        box.Rect().Place(UIAnchor.Bottom, new Vector2(0f, 16f), boxSize);
        if (hasPicture)
        {
            var picture = UIFactory.CreateImage(box.transform, "Controls", new Color(0f, 0f, 0f, 0.22f), 20f);
            picture.raycastTarget = false;
            picture.Rect().Place(UIAnchor.Left, new Vector2(24f, 0f), new Vector2(340f, BoxHeight - 44f));
            AddControls(picture.transform, step.picture);
        }
        var title = UIFactory.CreateLabel(box.transform, "Title", step.title, 50f, TextAnchor.MiddleLeft);
        title.color = TitleColor;
        title.Rect().Place(UIAnchor.TopLeft, new Vector2(left, -22f), new Vector2(width, 68f));
        var text = UIFactory.CreateLabel(box.transform, "Text", step.text, 32f, TextAnchor.UpperLeft);
        text.wrap = true;
        text.Rect().Place(UIAnchor.TopLeft, new Vector2(left, -98f), new Vector2(width, textHeight));
        BoundText.On(text, step.text);
        var ok = UIFactory.CreateButton(box.transform, "OkButton", "OK", 46f);
        ok.Rect().Place(UIAnchor.BottomRight, new Vector2(-32f, 22f), new Vector2(220f, 88f));
        popup.button = ok;
        var arranger = popupRect.gameObject.AddComponent<TutorialPopupArranger>();
        arranger.box = box.Rect();
        arranger.text = text.Rect();
        arranger.title = title.Rect();
        arranger.words = step.text;
        arranger.left = left;
        arranger.designed = boxSize;
        arranger.minHeight = hasPicture ? BoxHeight : 0f;
        // The popup reads Enter, Space and Escape itself, on their release; the pad's A and B go through the panel.
        var panel = popupRect.gameObject.AddComponent<UIPanel>();
        panel.firstSelected = ok;
        panel.readsOwnKeys = true;
        panel.onBack += popup.Clicked;
        return popup;
    }

    private const float TextGlyph = 0.46f;

    /// <summary>
    /// The width and height, in reference pixels, a picture-less popup's title and text
    /// take: wide enough for the title and the OK button, lines of at most 1100, at the
    /// font's average glyph width (about half its size for the title's capitals, a little
    /// less for running text; Inter's is nearer 0.4, so a line is never short).
    /// </summary>
    public static (float width, float textHeight) TextBlock(string title, string text)
    {
        const float glyph = 0.52f, textSize = 32f, titleSize = 50f;
        float titleWidth = title.Length * titleSize * glyph;
        float textWidth = 0f;
        foreach (var line in text.Split('\n')) textWidth = MathF.Max(textWidth, line.Length * textSize * TextGlyph);
        float width = Math.Clamp(MathF.Max(titleWidth, MathF.Min(textWidth, 1100f)), 460f, BoxWidth - 96f);
        return (width, TextHeight(text, width));
    }

    /// <summary>The height the popup's text takes at a width, by the same estimate of its glyphs.</summary>
    public static float TextHeight(string text, float width)
    {
        const float textSize = 32f, lineHeight = 42f;
        int lines = 0;
        foreach (var line in text.Split('\n')) lines += Math.Max(1, (int)MathF.Ceiling(line.Length * textSize * TextGlyph / MathF.Max(1f, width)));
        return MathF.Max(lineHeight, lines * lineHeight + 8f);
    }

    /// <summary>The box's height for a text of this height: title, text, the OK button's row.</summary>
    public static float BoxHeightFor(float textHeight) => 98f + textHeight + 12f + 88f + 22f;

    // The level arrow: an object that follows its target, and the drawn arrow as its child.
    private static GameObject BuildArrow(World world)
    {
        var obj = world.CreateObject("HighlightArrow");
        var arrow = obj.AddComponent<HighlightArrow>();
        var art = world.CreateObject("Art", obj.transform);
        var sprite = art.AddComponent<SpriteRenderer>();
        sprite.sprite = TutorialArt.ArrowDown();
        // Over the character, enemies and everything else on the floor.
        sprite.sortingLayer = SortingLayers.Foreground;
        sprite.sortingOrder = 200;
        arrow.art = art.transform;
        return obj;
    }

    // The interface arrow: under its element's rectangle, pointing up at it.
    private static GameObject BuildRectArrow(World world)
    {
        var obj = world.CreateObject("RectHighlightArrow");
        var rect = obj.AddComponent<RectTransform>();
        // From the left end, where a bar that fills from the left (the lives) has its content.
        rect.anchorMin = rect.anchorMax = UIAnchor.BottomLeft;
        rect.pivot = UIAnchor.TopLeft;
        rect.sizeDelta = new Vector2(TutorialArt.ArrowWidth, TutorialArt.ArrowHeight);
        var image = obj.AddComponent<UIImage>();
        image.sprite = TutorialArt.ArrowUp();
        image.preserveAspect = true;
        image.raycastTarget = false;
        obj.AddComponent<RectHighlightArrow>();
        return obj;
    }
}
