using Mirvo.Engine;
using Mirvo.Game.Flow;

namespace Mirvo.Game.Tutorial;

/// <summary>A label whose words name keys (see <see cref="BindingText"/>): filled in with the player's bindings each time it shows.</summary>
public class BoundText : Component
{
    public string template = "";
    public UILabel? label;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label == null) return;
        label.text = BindingText.Fill(template, GameSession.Of(world).settings.controls);
    }

    /// <summary>Makes the label follow the bindings; a text without a place for a key is left alone.</summary>
    public static void On(UILabel label, string template)
    {
        if (template.IndexOf('{') < 0) return;
        var bound = label.gameObject.AddComponent<BoundText>();
        bound.template = template;
        bound.label = label;
        bound.Refresh();
    }
}
