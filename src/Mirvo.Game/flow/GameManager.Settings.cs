using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Game.UI;

namespace Mirvo.Game.Flow;

// Fullscreen and the controls, in a settings file of their own beside the save; the
// save's layout has no room for them.
public partial class GameManager
{
    private string settingsPath = "";
    private string? unreadableSettingsProblem;
    private bool toldSettingsFailed;

    public GameSettings settings => session.settings;

    /// <summary>The controls the player's input reads.</summary>
    public Bindings bindings => session.settings.controls;

    public void LoadSettings()
    {
        settingsPath = SettingsFile.PathBeside(session.datapath);
        var read = SettingsFile.Read(settingsPath);
        session.settings = read.settings;
        switch (read.outcome)
        {
            case SaveReadOutcome.Unreadable:
                unreadableSettingsProblem = Show($"Your settings could not be opened ({read.problem}). The defaults are used, and nothing is saved over them until they can be read.");
                break;
            case SaveReadOutcome.Damaged:
                Show(read.damagedCopy == null
                    ? $"Your settings file was damaged ({read.problem}). The default settings are used."
                    : $"Your settings file was damaged ({read.problem}). The default settings are used; the old file is kept as \"{read.damagedCopy}\".");
                break;
        }
        if (!gameObject.TryGetComponent<DisplayShortcuts>(out _)) gameObject.AddComponent<DisplayShortcuts>();
        // A window that opens in fullscreen only after the title would flash; the first frame has it.
        if (session.settings.fullscreen) SetFullscreen(true, save: false);
        world.platform.frameRateCap = session.settings.frameLimit;
    }

    /// <summary>The most frames a second the game draws; applied at once and remembered.</summary>
    public void SetFrameLimit(int limit)
    {
        session.settings.frameLimit = GameSettings.ValidFrameLimit(limit);
        world.platform.frameRateCap = session.settings.frameLimit;
        SaveSettings();
    }

    /// <summary>Writes the settings unless this run must not; returns whether the file was written.</summary>
    public bool SaveSettings()
    {
        if (settingsPath.Length == 0) return false;
        if (unreadableSettingsProblem != null)
        {
            if (SettingsFile.Read(settingsPath).outcome == SaveReadOutcome.Unreadable) return false;
            unreadableSettingsProblem = null;
        }
        if (saveBlockedReason != null) return false;
        if (SettingsFile.Save(settingsPath, session.settings, out string? problem)) return true;
        if (!toldSettingsFailed)
        {
            toldSettingsFailed = true;
            world.notices.Post($"Your settings could not be saved ({problem}). The game tries again at the next change.");
        }
        return false;
    }

    public bool fullscreen => session.settings.fullscreen;

    /// <summary>Borderless fullscreen on the window's monitor, or back to the window; remembered unless told not to.</summary>
    public void SetFullscreen(bool on, bool save = true)
    {
        session.settings.fullscreen = on;
        try
        {
            world.platform.fullscreen = on;
        }
        catch (Exception e)
        {
            // A window system that refuses must not stop the game.
            Log.Error("Could not change to or from fullscreen.", e);
        }
        session.fullscreenChanged?.Invoke(on);
        if (save) SaveSettings();
    }

    public void ToggleFullscreen() => SetFullscreen(!session.settings.fullscreen);

    /// <summary>After a rebinding or a reset of the controls.</summary>
    public void ControlsChanged() => SaveSettings();
}
