using Mirvo.Engine;

namespace Mirvo.Game.UI;

// Leaving the game from the title: asked first, then closed the way the window's close button closes it.
public partial class Menu
{
    public UIPanel? quitPanel;

    public void ShowQuitPanel()
    {
        if (quitPanel == null) return;
        quitPanel.Show();
        // Enter answers at once: the focus waits on Quit rather than on the first arrow key.
        world.ui.SetFocus(quitPanel.firstSelected);
    }

    public void HideQuitPanel() => quitPanel?.Hide();

    /// <summary>Asks the host to end its loop; the host then raises the quit that writes the save.</summary>
    public void QuitGame()
    {
        HideQuitPanel();
        world.Quit();
    }
}
