using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// Until the main menu arrives: Enter, Space or a click starts the last played
/// level (the first one on a new game).
/// </summary>
public class TitleScreen : Component
{
    public string firstLevel = "0-01";

    protected override void Update()
    {
        var input = world.input;
        if (!input.GetKeyDown(Key.Enter) && !input.GetKeyDown(Key.Space) && !input.GetMouseButtonDown(0)) return;
        var gm = GameManager.instance;
        if (gm == null || gm.gameState == GameState.Loading) return;
        string level = gm.playerData.lastPlayedLevel;
        if (world.scenes.catalog.Get(level) == null) level = firstLevel;
        gm.LoadScene(level, true, false);
    }
}
