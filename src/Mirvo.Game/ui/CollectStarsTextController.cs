using System.Globalization;
using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.UI;

/// <summary>
/// A text that tells how many levels are still to be finished before the last branch of
/// the level map opens: every "%s" of the authored text becomes that number.
/// </summary>
public class CollectStarsTextController : Component
{
    public UILabel? label;
    /// <summary>The authored text, with its "%s" kept, taken from the label when first set up.</summary>
    public string? template;

    protected override void Awake()
    {
        label ??= GetComponent<UILabel>();
        template ??= label?.text;
    }

    // The interface outlives scenes, so the count is written whenever the text comes into view.
    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null || template == null) return;
        label.text = template.Replace("%s", LevelsToGo().ToString(CultureInfo.InvariantCulture));
    }

    public static int LevelsToGo()
    {
        var gm = GameManager._instance;
        var data = gm?._playerData;
        if (gm == null || data == null) return 0;
        int all = Math.Max(0, gm.numberOfLevelsForUnite);
        return Math.Clamp(all - data.numberOfFinishedLevels, 0, all);
    }
}
