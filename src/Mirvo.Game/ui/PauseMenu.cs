using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>The pause panel: continue, reset the level, the options, or go back to the menu.</summary>
public class PauseMenu : Component
{
    /// <summary>The panel shown while paused; it lies on a canvas of its own above the level's buttons.</summary>
    public UIPanel? panel;
    /// <summary>The options, the same panel as the main menu's, over the pause panel.</summary>
    public OptionsPanel? options;

    public bool isOpen => panel != null && panel.gameObject.activeSelf;

    /// <summary>The options (or their controls screen) show over the pause panel; the keys are theirs.</summary>
    public bool optionsOpen => isOpen && options != null && options.isOpen;

    protected override void Start() => HideSilently();

    public void OptionsButtonClicked() => options?.Open();

    /// <summary>Back from the options to the pause panel; a volume changed there is saved now, as on leaving the main menu's options.</summary>
    public void OptionsClosed()
    {
        if (options == null || !options.isOpen) return;
        options.Close();
        GameManager.instance?.SavePlayerData();
    }

    public void PauseButtonClicked()
    {
        panel?.Show();
        MessageHub.PushQueue(new Message(MessageType.GamePaused, null));
    }

    public void ContinueButtonClicked()
    {
        OptionsClosed();
        panel?.Hide();
        MessageHub.PushQueue(new Message(MessageType.GameUnpaused, null));
    }

    public void ResetButtonClicked()
    {
        LevelCommands.Restart(world);
        panel?.Hide();
    }

    public void MenuButtonClicked()
    {
        GameManager.instance?.LoadScene(GameManager.MenuSceneName, true, false);
        panel?.Hide();
    }

    /// <summary>Closes the panel without telling anyone: a reset or a scene change has ended the pause already.</summary>
    public void HideSilently()
    {
        options?.Close();
        panel?.Hide();
    }
}
