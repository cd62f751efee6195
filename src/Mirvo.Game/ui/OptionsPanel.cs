using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// The options, one panel for the main menu and the pause menu: volumes, zoom, swipe
/// sensitivity, vibration, wall labels, fullscreen and the way to the controls. In the
/// main menu the menu listens to the sliders and toggles of the save's options itself
/// (<see cref="ownsSaveOptions"/> false); the panel always runs fullscreen, the controls
/// and the vibration's note.
/// </summary>
public class OptionsPanel : Component
{
    public const string NoGamepadText = "No gamepad connected";

    public UIPanel? panel;
    public UISlider? sfxSlider, musicSlider, zoomSlider, sensSlider;
    public UIToggle? vibrateToggle, markWallsToggle, fullscreenToggle;
    /// <summary>Beside the vibration toggle while no pad is there to rumble.</summary>
    public UILabel? vibrateNote;
    /// <summary>The vibration toggle's own words, greyed with it.</summary>
    public UILabel? vibrateLabel;
    public UIButton? controlsButton, backButton;
    /// <summary>Steps through the frame limits the game offers.</summary>
    public UIButton? frameLimitButton;
    public ControlsScreen? controls;

    /// <summary>Whether this panel itself writes the volumes, zoom, sensitivity, vibration and wall labels.</summary>
    public bool ownsSaveOptions;

    /// <summary>Called when the panel is left by its back button or Escape.</summary>
    public event Action? closed;

    private bool attached;

    public bool isOpen => panel != null && panel.gameObject.activeInHierarchy;

    protected override void Awake() => GameSession.Of(world).fullscreenChanged += FullscreenChanged;

    protected override void Start() => Attach();

    protected override void OnDestroy() => GameSession.Of(world).fullscreenChanged -= FullscreenChanged;

    protected override void OnEnable()
    {
        // Opened again, the options show themselves first, not the controls left open last time.
        controls?.Close();
        Refresh();
    }

    protected override void Update() => ShowVibrationAvailability();

    public void Open()
    {
        panel?.Show();
        controls?.Close();
        Refresh();
    }

    public void Close()
    {
        controls?.Close();
        panel?.Hide();
    }

    /// <summary>The back button and Escape: the controls screen first, if it is showing.</summary>
    public void Back()
    {
        if (controls != null && controls.isOpen)
        {
            controls.Back();
            return;
        }
        closed?.Invoke();
    }

    public void ShowControls() => controls?.Open();

    /// <summary>Every control shows the stored value, without reacting to it.</summary>
    public void Refresh()
    {
        var gm = GameSession.Of(world).manager;
        fullscreenToggle?.SetIsOnWithoutNotify(GameSession.Of(world).settings.fullscreen);
        ShowFrameLimit();
        ShowVibrationAvailability();
        var data = gm?._playerData;
        if (!ownsSaveOptions || gm == null || data == null) return;
        sfxSlider?.SetValueWithoutNotify(data.sfxVolume);
        musicSlider?.SetValueWithoutNotify(data.musicVolume);
        sensSlider?.SetValueWithoutNotify(Menu.SliderFromSensitivity(data.swipeSensitivity, gm.minSensitivity, gm.maxSensitivity));
        markWallsToggle?.SetIsOnWithoutNotify(data.labelWalls);
        vibrateToggle?.SetIsOnWithoutNotify(data.useVibration);
        zoomSlider?.SetValueWithoutNotify(Menu.ZoomSliderOffset - data.zoomAmount);
    }

    /// <summary>
    /// A desktop rumbles through a pad, so without one the option can do nothing: it is
    /// greyed with a note until a pad is plugged in. A phone always has its motor.
    /// </summary>
    private void ShowVibrationAvailability()
    {
        bool available = world.input.gamepadConnected || GameSession.Of(world).isPhoneBuild;
        if (vibrateToggle != null) vibrateToggle.interactable = available;
        if (vibrateLabel != null) vibrateLabel.color = available ? UIFactory.TextColor : UIFactory.TextColor.WithAlpha(0.45f);
        if (vibrateNote != null && vibrateNote.gameObject.activeSelf == available) vibrateNote.gameObject.SetActive(!available);
    }

    /// <summary>Listens to the panel's controls; the builder calls it once they are in place.</summary>
    public void Attach()
    {
        if (attached) return;
        attached = true;
        if (fullscreenToggle != null) fullscreenToggle.onValueChanged += on => OptionsActions.SetFullscreen(world, on);
        if (controlsButton != null) controlsButton.onClick += ShowControls;
        if (frameLimitButton != null) frameLimitButton.onClick += NextFrameLimit;
        if (backButton != null) backButton.onClick += Back;
        if (panel != null) panel.onBack += Back;
        if (!ownsSaveOptions) return;
        if (sfxSlider != null) sfxSlider.onValueChanged += v => OptionsActions.SetSfxVolume(world, v);
        if (musicSlider != null) musicSlider.onValueChanged += v => OptionsActions.SetMusicVolume(world, v);
        if (sensSlider != null) sensSlider.onValueChanged += v => OptionsActions.SetSensitivityFromSlider(world, v);
        if (zoomSlider != null) zoomSlider.onValueChanged += v => OptionsActions.SetZoomFromSlider(world, v);
        if (vibrateToggle != null) vibrateToggle.onValueChanged += on => OptionsActions.SetVibration(world, on);
        if (markWallsToggle != null) markWallsToggle.onValueChanged += on => OptionsActions.SetMarkWalls(world, on);
    }

    public static string FrameLimitLabel(int limit) => "Frame limit: " + GameSettings.FrameLimitText(limit);

    /// <summary>The next of the offered limits (a rate set by hand in the file goes on from the start).</summary>
    public void NextFrameLimit()
    {
        var gm = GameSession.Of(world).manager;
        if (gm == null) return;
        var choices = GameSettings.FrameLimitChoices;
        int at = Array.IndexOf(choices, gm.settings.frameLimit);
        gm.SetFrameLimit(choices[(at + 1) % choices.Length]);
        ShowFrameLimit();
    }

    private void ShowFrameLimit()
    {
        var label = frameLimitButton?.GetComponentInChildren<UILabel>(true);
        if (label != null) label.text = FrameLimitLabel(GameSession.Of(world).settings.frameLimit);
    }

    // F11 while the options show: the toggle follows.
    private void FullscreenChanged(bool on) => fullscreenToggle?.SetIsOnWithoutNotify(on);
}
