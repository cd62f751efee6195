using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// Until the main menu arrives: Enter, Space, a click or the Play button starts the
/// last played level (the first one on a new game).
/// </summary>
public class TitleScreen : Component
{
    public string firstLevel = "0-01";

    protected override void Update()
    {
        var input = world.input;
        // Keys and clicks the interface took (the Play button) have started the game already.
        var ui = world.ui;
        bool key = !ui.navigationConsumed && (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space));
        bool click = !ui.pointerConsumed && input.GetMouseButtonDown(0);
        if (key || click) StartGame();
    }

    /// <summary>Loads the last played level, unless a level is loading already.</summary>
    public void StartGame()
    {
        var gm = GameManager.instance;
        if (gm == null || gm.gameState == GameState.Loading) return;
        string level = gm.playerData.lastPlayedLevel;
        if (world.scenes.catalog.Get(level) == null) level = firstLevel;
        gm.LoadScene(level, true, false);
    }
}
