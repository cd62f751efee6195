using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.UI;

/// <summary>What a reset, undo or back-to-menu button does.</summary>
public class RestartButton : Component
{
    public void ResetButton()
    {
        Log.Info("Reset");
        LevelCommands.Restart(world);
    }

    public void UndoButton() => LevelCommands.Undo(world);

    public void BackToMenu() => GameManager.instance?.LoadScene(GameManager.MenuSceneName, true, false);
}
