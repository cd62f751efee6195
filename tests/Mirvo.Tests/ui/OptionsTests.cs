using Mirvo.Engine;
using Mirvo.Game.Level;
using Mirvo.Game.Player;
using Mirvo.Game.UI;
using Xunit;

namespace Mirvo.Tests.UI;

using Menu = Mirvo.Game.UI.Menu;

/// <summary>The options show the saved values and write every change straight into the player data.</summary>
public class OptionsTests : IDisposable
{
    private readonly MenuGame run = new();

    public void Dispose() => run.Dispose();

    [Theory]
    [InlineData(0f, 4f)]
    [InlineData(1f, 25f)]
    [InlineData(0.5f, 10f)]
    public void Sensitivity_slider_is_logarithmic_between_min_and_max(float slider, float sensitivity)
    {
        Assert.Equal(sensitivity, Menu.SensitivityFromSlider(slider, 4f, 25f), 3);
        Assert.Equal(slider, Menu.SliderFromSensitivity(sensitivity, 4f, 25f), 4);
    }

    [Fact]
    public void Sensitivity_slider_with_equal_or_zero_ends_does_not_produce_nan()
    {
        Assert.Equal(0f, Menu.SliderFromSensitivity(10f, 5f, 5f));
        Assert.Equal(0f, Menu.SliderFromSensitivity(10f, 0f, 25f));
        Assert.False(float.IsNaN(Menu.SensitivityFromSlider(0.5f, 0f, 25f)));
    }

    [Fact]
    public void Controls_show_the_saved_values_without_writing_them_back()
    {
        run.Start();
        var sens = run.Widget<UISlider>("SensSlider");
        // The default 22 stands at about 0.93; the default zoom 4 at 1 on the reversed slider.
        Assert.Equal(0.93f, sens.value, 2);
        Assert.Equal(1f, run.Widget<UISlider>("ZoomSlider").value);
        Assert.Equal(1f, run.Widget<UISlider>("MusicSlider").value);
        Assert.True(run.Widget<UIToggle>("VibrateToggle").isOn);
        Assert.Equal(22f, run.data.swipeSensitivity);
    }

    [Fact]
    public void Each_change_is_stored_at_once_with_its_effect()
    {
        run.Start();
        var ui = run.gm.ui!;
        run.gm.musicSource = run.gm.gameObject.AddComponent<AudioSource>();
        run.Widget<UISlider>("MusicSlider").value = 0.25f;
        run.Widget<UISlider>("SfxSlider").value = 0.5f;
        run.Widget<UISlider>("ZoomSlider").value = 2f;
        run.Widget<UISlider>("SensSlider").value = 1f;
        run.Widget<UIToggle>("VibrateToggle").isOn = false;
        run.Widget<UIToggle>("MarkWallsToggle").isOn = false;

        Assert.Equal(0.25f, run.data.musicVolume);
        Assert.Equal(0.25f, run.gm.musicSource.volume);
        Assert.Equal(0.5f, run.data.sfxVolume);
        Assert.Equal(3f, run.data.zoomAmount);
        Assert.Equal(25f, run.data.swipeSensitivity, 3);
        Assert.False(run.data.useVibration);
        Assert.False(ui.useVibration);
        Assert.False(run.data.labelWalls);
        Assert.False(SwitchObject.SYMBOLS_ENABLED);
    }

    [Fact]
    public void A_slider_moved_with_the_keys_raises_the_audio_notification()
    {
        run.Start();
        run.Click("SkipDemoNoButton");
        run.Click("OptionsButton");
        Assert.Equal(MenuState.OptionsScreen, Menu.state);
        int raised = 0;
        void Count() => raised++;
        Menu.AudioOptionsUpdated += Count;
        run.host.Frames(1);
        Assert.Equal("SfxSlider", run.host.world.ui.focused?.name);
        run.host.TapKey(Key.Left);
        Assert.Equal(0.9f, run.data.sfxVolume, 4);
        Assert.Equal(1, raised);
    }
}
