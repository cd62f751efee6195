using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>Until the pause menu arrives: Escape goes back to the title.</summary>
public class LevelShortcuts : Component
{
    protected override void Update()
    {
        if (!world.input.GetKeyDown(Key.Escape)) return;
        var gm = GameManager.instance;
        if (gm == null || gm.gameState == GameState.Loading) return;
        // Escape first cancels an aim the player has under way with the keyboard or mouse.
        if (gm.player != null && gm.player.escapeCancelsAim) return;
        gm.LoadScene(GameManager.MenuSceneName, true, false);
    }
}
