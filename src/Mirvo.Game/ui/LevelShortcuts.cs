using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Player;

namespace Mirvo.Game.UI;

/// <summary>The pause key (Escape, or the pad's Start, as bound) opens the pause menu, and closes it again. (R, the reset, is the player's own key.)</summary>
public class LevelShortcuts : Component
{
    protected override void Update()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.isDestroyed) return;
        bool aiming = gm.player != null && !gm.player.isDestroyed && gm.player.aimingByKeys;
        if (!gm.bindings.Pressed(world.input, BindingAction.Pause, aiming)) return;
        // The open pause panel took this Escape as its back key and has closed itself.
        if (world.ui.navigationConsumed) return;
        if (gm.gameState == GameState.Loading) return;
        var menu = gm.ui?.pauseMenu;
        if (menu == null) return;
        if (menu.isOpen)
        {
            // The options or the controls over it go back to the pause panel first, as Escape does.
            if (!menu.optionsOpen) menu.ContinueButtonClicked();
            return;
        }
        // Escape first cancels an aim the player has under way with the keyboard or mouse.
        if (gm.player != null && gm.player.escapeCancelsAim) return;
        if (!CanPause(gm)) return;
        menu.PauseButtonClicked();
    }

    // Only where the pause button could be pressed: a running level, not won, not fading.
    private static bool CanPause(GameManager gm)
    {
        var ui = gm.ui!;
        if (gm.gameState != GameState.Running || !ui.gameObject.activeSelf || !ui.globalButtonsShown || ui.isFading) return false;
        var player = gm.player;
        return player == null || player.isDestroyed || player.state != PlayerController.PlayerStates.Locked;
    }
}
