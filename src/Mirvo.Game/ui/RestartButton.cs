using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>What a reset button or a back-to-menu button does.</summary>
public class RestartButton : Component
{
    public void ResetButton()
    {
        Log.Info("Reset");
        MessageHub.PushQueue(new Message(MessageType.ResetLevel, null));
    }

    public void BackToMenu() => GameManager.instance?.LoadScene(GameManager.MenuSceneName, true, false);
}
