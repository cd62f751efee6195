using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>The pause panel: continue, reset the level, or go back to the menu.</summary>
public class PauseMenu : Component
{
    /// <summary>The panel shown while paused; it lies on a canvas of its own above the level's buttons.</summary>
    public UIPanel? panel;

    public bool isOpen => panel != null && panel.gameObject.activeSelf;

    protected override void Start() => HideSilently();

    public void PauseButtonClicked()
    {
        panel?.Show();
        MessageHub.PushQueue(new Message(MessageType.GamePaused, null));
    }

    public void ContinueButtonClicked()
    {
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
    public void HideSilently() => panel?.Hide();
}
