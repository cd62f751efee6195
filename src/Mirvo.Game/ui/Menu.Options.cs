using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

// The options: every change goes straight into the player data; the save file
// gets it with the game manager's next save.
public partial class Menu
{
    /// <summary>The zoom slider runs backwards: further right is a smaller view, a closer camera.</summary>
    public const float ZoomSliderOffset = 5f;

    private bool optionsAttached;

    /// <summary>The swipe sensitivity a sensitivity slider value stands for: logarithmic, 0 at min and 1 at max.</summary>
    public static float SensitivityFromSlider(float v, float min, float max)
    {
        if (!(min > 0f) || !(max > 0f)) return min + (max - min) * v;
        return min * MathF.Pow(max / min, v);
    }

    /// <summary>Where the sensitivity slider stands for a sensitivity; the inverse of <see cref="SensitivityFromSlider"/>.</summary>
    public static float SliderFromSensitivity(float sensitivity, float min, float max)
    {
        // Equal ends or a non-positive one have no logarithmic scale; put the slider at its start.
        if (!(min > 0f) || !(max > 0f) || max == min || !(sensitivity > 0f)) return 0f;
        return MathF.Log(sensitivity / min) / MathF.Log(max / min);
    }

    private void SetUpOptions()
    {
        var gm = GameManager._instance;
        var data = gm?._playerData;
        if (gm == null || data == null) return;
        // First show the saved values without reacting to them, then listen.
        sfxSlider?.SetValueWithoutNotify(data.sfxVolume);
        musicSlider?.SetValueWithoutNotify(data.musicVolume);
        sensSlider?.SetValueWithoutNotify(SliderFromSensitivity(data.swipeSensitivity, gm.minSensitivity, gm.maxSensitivity));
        markWallsToggle?.SetIsOnWithoutNotify(data.labelWalls);
        vibrateToggle?.SetIsOnWithoutNotify(data.useVibration);
        zoomSlider?.SetValueWithoutNotify(ZoomSliderOffset - data.zoomAmount);
        // Fullscreen and the controls are the panel's own, as in the pause menu.
        optionsPanel?.Refresh();
        if (optionsAttached) return;
        optionsAttached = true;
        if (sfxSlider != null) sfxSlider.onValueChanged += UpdateSFXVolume;
        if (musicSlider != null) musicSlider.onValueChanged += UpdateMusicVolume;
        if (sensSlider != null) sensSlider.onValueChanged += UpdateSensitivity;
        if (markWallsToggle != null) markWallsToggle.onValueChanged += WallMarkSwitchChanged;
        if (vibrateToggle != null) vibrateToggle.onValueChanged += VibrationChanged;
        if (zoomSlider != null) zoomSlider.onValueChanged += ZoomChanged;
    }

    private PlayerData? data => GameSession.Of(world).manager?._playerData;

    public void UpdateSFXVolume(float val) => OptionsActions.SetSfxVolume(world, val);

    public void UpdateMusicVolume(float val) => OptionsActions.SetMusicVolume(world, val);

    public void UpdateSensitivity(float val) => OptionsActions.SetSensitivityFromSlider(world, val);

    public void ZoomChanged(float val) => OptionsActions.SetZoomFromSlider(world, val);

    public void VibrationChanged(bool on) => OptionsActions.SetVibration(world, on);

    public void WallMarkSwitchChanged(bool on) => OptionsActions.SetMarkWalls(world, on);
}
