using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Game.UI;

/// <summary>
/// Lays out the options panel and its controls screen over the whole screen, the same
/// for the main menu and the pause menu.
/// </summary>
public static class OptionsPanelBuilder
{
    public static readonly Color Backdrop = new(0.10f, 0.11f, 0.16f, 0.97f);
    private static readonly Color NoteColor = new(0.78f, 0.74f, 0.70f);
    private static readonly Color GroupColor = new(1f, 0.88f, 0.42f);

    /// <summary>The panel, hidden or shown as it is made; <paramref name="ownsSaveOptions"/> as <see cref="OptionsPanel.ownsSaveOptions"/>.</summary>
    public static OptionsPanel Build(Transform parent, bool ownsSaveOptions)
    {
        // Over the pause panel it is opaque, so the paused panel's words do not show through.
        var background = UIFactory.CreateImage(parent, "OptionsScreen", ownsSaveOptions ? Backdrop.WithAlpha(1f) : Backdrop);
        background.Rect().Stretch();
        var overlay = background.gameObject;
        var panel = overlay.AddComponent<UIPanel>();
        // The rows are laid out for a wide window; a narrow one shrinks them whole.
        overlay.AddComponent<UIScaleToFit>().designSize = new Vector2(1300f, 1080f);
        var options = overlay.AddComponent<OptionsPanel>();
        options.ownsSaveOptions = ownsSaveOptions;
        options.panel = panel;

        Heading(panel.transform, "Options");
        float y = 300f;
        options.sfxSlider = SliderRow(panel.transform, "SfxSlider", "Effects volume", y, 0f, 1f);
        options.musicSlider = SliderRow(panel.transform, "MusicSlider", "Music volume", y -= 105f, 0f, 1f);
        // 0..2 is a view of 5 down to 3 tiles each way from the middle; the default 4 stands in the middle.
        options.zoomSlider = SliderRow(panel.transform, "ZoomSlider", "Camera zoom", y -= 105f, 0f, 2f);
        options.zoomSlider.stepSize = 0.25f;
        options.sensSlider = SliderRow(panel.transform, "SensSlider", "Swipe sensitivity", y -= 105f, 0f, 1f);
        options.vibrateToggle = UIFactory.CreateToggle(panel.transform, "VibrateToggle", "Vibration", true, 44f);
        options.vibrateToggle.Rect().Place(UIAnchor.Center, new Vector2(-200f, y -= 110f), new Vector2(520f, 72f));
        options.vibrateLabel = options.vibrateToggle.GetComponentInChildren<UILabel>(true);
        options.vibrateNote = UIFactory.CreateLabel(panel.transform, "VibrateNote", OptionsPanel.NoGamepadText, 40f, TextAnchor.MiddleLeft);
        options.vibrateNote.Rect().Place(UIAnchor.Center, new Vector2(330f, y), new Vector2(520f, 72f));
        options.vibrateNote.color = NoteColor;
        options.markWallsToggle = UIFactory.CreateToggle(panel.transform, "MarkWallsToggle", "Mark walls and switches", true, 44f);
        options.markWallsToggle.Rect().Place(UIAnchor.Center, new Vector2(-200f, y -= 90f), new Vector2(520f, 72f));
        options.fullscreenToggle = UIFactory.CreateToggle(panel.transform, "FullscreenToggle", "Fullscreen (F11)", false, 44f);
        options.fullscreenToggle.Rect().Place(UIAnchor.Center, new Vector2(-200f, y - 90f), new Vector2(520f, 72f));
        options.frameLimitButton = UIFactory.CreateButton(panel.transform, "FrameLimitButton", OptionsPanel.FrameLimitLabel(0), 40f);
        options.frameLimitButton.Rect().Place(UIAnchor.Center, new Vector2(330f, y - 90f), new Vector2(460f, 72f));
        options.controlsButton = Button(panel.transform, "ControlsButton", "Controls", new Vector2(-200f, 60f), new Vector2(360f, 96f));
        options.backButton = Button(panel.transform, "OptionsBackButton", "Back", new Vector2(200f, 60f), new Vector2(320f, 96f));
        panel.firstSelected = options.sfxSlider;

        options.controls = BuildControls(overlay.transform);
        options.controls.panel!.Hide();
        options.Attach();
        return options;
    }

    // The controls' table: an action's name, two keys and a pad button a row.
    private const float ControlsDesignWidth = 1100f;
    private const float ControlsTextSize = 34f;
    private const float SlotWidth = 230f;
    private static readonly float[] SlotX = { -55f, 185f, 425f };

    private static ControlsScreen BuildControls(Transform parent)
    {
        // Opaque: the options' words would show through a see-through one.
        var background = UIFactory.CreateImage(parent, "ControlsScreen", Backdrop.WithAlpha(1f));
        background.raycastTarget = true;
        background.Rect().Stretch();
        var panel = background.gameObject.AddComponent<UIPanel>();
        // Narrow enough, and its words large enough, to read when a narrow window shrinks it.
        background.gameObject.AddComponent<UIScaleToFit>().designSize = new Vector2(ControlsDesignWidth, 1080f);
        var screen = background.gameObject.AddComponent<ControlsScreen>();
        screen.panel = panel;
        var heading = UIFactory.CreateLabel(panel.transform, "Heading", "Controls", 60f);
        heading.Rect().Place(UIAnchor.Top, new Vector2(0f, -16f), new Vector2(ControlsDesignWidth - 40f, 80f));

        const float rowHeight = 41f;
        float y = 400f;
        Column(panel.transform, "Keys", SlotX[0], y);
        Column(panel.transform, "", SlotX[1], y);
        Column(panel.transform, "Pad", SlotX[2], y);
        UISelectable? first = null;
        for (var a = (BindingAction)0; a < BindingAction.Count; a++)
        {
            y -= rowHeight;
            var label = UIFactory.CreateLabel(panel.transform, "Action_" + Bindings.FileName(a), Bindings.Label(a), ControlsTextSize, TextAnchor.MiddleRight);
            label.Rect().Place(UIAnchor.Center, new Vector2(-368f, y), new Vector2(340f, rowHeight));
            bool rebindable = Bindings.IsRebindable(a);
            for (int s = 0; s < 3; s++)
            {
                var button = UIFactory.CreateButton(panel.transform, $"Bind_{Bindings.FileName(a)}_{(ControlsScreen.Slot)s}", "", ControlsTextSize);
                button.Rect().Place(UIAnchor.Center, new Vector2(SlotX[s], y), new Vector2(SlotWidth, rowHeight - 5f));
                button.interactable = rebindable;
                screen.slots[(int)a, s] = button;
                first ??= button;
            }
        }
        screen.message = UIFactory.CreateLabel(panel.transform, "ControlsMessage", "", ControlsTextSize);
        screen.message.Rect().Place(UIAnchor.Center, new Vector2(0f, y - 58f), new Vector2(ControlsDesignWidth - 40f, 50f));
        screen.message.color = GroupColor;
        screen.resetButton = Button(panel.transform, "ResetControlsButton", ControlsScreen.ResetText, new Vector2(-230f, 40f), new Vector2(460f, 90f));
        screen.backButton = Button(panel.transform, "ControlsBackButton", "Back", new Vector2(200f, 40f), new Vector2(320f, 90f));
        panel.firstSelected = first;
        screen.Attach();
        screen.Refresh();
        return screen;
    }

    private static void Column(Transform parent, string text, float x, float y)
    {
        var label = UIFactory.CreateLabel(parent, "Column", text, ControlsTextSize);
        label.Rect().Place(UIAnchor.Center, new Vector2(x, y), new Vector2(SlotWidth, 40f));
        label.color = NoteColor;
    }

    private static UILabel Heading(Transform parent, string text)
    {
        var label = UIFactory.CreateLabel(parent, "Heading", text, 72f);
        label.Rect().Place(UIAnchor.Top, new Vector2(0f, -50f), new Vector2(1200f, 110f));
        return label;
    }

    private static UIButton Button(Transform parent, string name, string text, Vector2 at, Vector2 size)
    {
        var button = UIFactory.CreateButton(parent, name, text, 44f);
        button.Rect().Place(UIAnchor.Bottom, at, size);
        return button;
    }

    private static UISlider SliderRow(Transform parent, string name, string text, float y, float min, float max)
    {
        var label = UIFactory.CreateLabel(parent, name + "Label", text, 44f, TextAnchor.MiddleRight);
        label.Rect().Place(UIAnchor.Center, new Vector2(-300f, y), new Vector2(520f, 72f));
        var slider = UIFactory.CreateSlider(parent, name, min, max, min);
        slider.Rect().Place(UIAnchor.Center, new Vector2(300f, y), new Vector2(560f, 56f));
        return slider;
    }
}
