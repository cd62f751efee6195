using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// What each option does, wherever its control sits (the main menu or the pause menu):
/// the change goes straight into the player data, which the save gets next time, or
/// into the settings file at once.
/// </summary>
public static class OptionsActions
{
    public static void SetSfxVolume(World world, float v)
    {
        var data = GameSession.Of(world).manager?._playerData;
        if (data == null) return;
        data.sfxVolume = v;
        RaiseAudioOptionsUpdated(world);
    }

    public static void SetMusicVolume(World world, float v)
    {
        var data = GameSession.Of(world).manager?._playerData;
        if (data == null) return;
        data.musicVolume = v;
        RaiseAudioOptionsUpdated(world);
    }

    public static void SetSensitivityFromSlider(World world, float v)
    {
        var gm = GameSession.Of(world).manager;
        if (gm?._playerData == null) return;
        gm._playerData.swipeSensitivity = Menu.SensitivityFromSlider(v, gm.minSensitivity, gm.maxSensitivity);
    }

    public static void SetZoomFromSlider(World world, float v)
    {
        var data = GameSession.Of(world).manager?._playerData;
        if (data != null) data.zoomAmount = Menu.ZoomSliderOffset - v;
    }

    public static void SetVibration(World world, bool on)
    {
        var gm = GameSession.Of(world).manager;
        if (gm?._playerData != null) gm._playerData.useVibration = on;
        if (gm?.ui != null) gm.ui.useVibration = on;
    }

    public static void SetMarkWalls(World world, bool on)
    {
        var data = GameSession.Of(world).manager?._playerData;
        if (data != null) data.labelWalls = on;
        GameSession.Of(world).symbolsEnabled = on;
    }

    public static void SetFullscreen(World world, bool on) => GameSession.Of(world).manager?.SetFullscreen(on);

    private static void RaiseAudioOptionsUpdated(World world)
    {
        var run = GameSession.Of(world);
        // The in-level interface sets the channels' volumes; it is there for the whole run.
        run.manager?.ui?.UpdateAudioVolumes();
        var listeners = run.audioOptionsUpdated;
        if (listeners == null) return;
        try { listeners(); }
        catch (Exception e) { Log.Error("A listener of the audio options failed.", e); }
    }
}
