using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.LevelMap;

/// <summary>A button that plays one fixed level, saving the level played before as usual.</summary>
public class LevelSelectButtonController : Component
{
    public string LevelToLoad = "";
    /// <summary>The button it listens to; the one on its own object when not set.</summary>
    public UIButton? button;

    private Action? onClick;

    protected override void Awake()
    {
        button ??= GetComponent<UIButton>();
        onClick = OnButtonPressed;
        if (button != null) button.onClick += onClick;
    }

    protected override void OnDestroy()
    {
        if (button != null && onClick != null) button.onClick -= onClick;
    }

    public void OnButtonPressed()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.isDestroyed || gm.gameState == GameState.Loading) return;
        gm.LoadScene(LevelToLoad, true, false);
    }
}
