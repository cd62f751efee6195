using Mirvo.Engine;
using Mirvo.Game.Player;
using Mirvo.Game.Tutorial;
using Mirvo.Tests.UI;

namespace Mirvo.Tests.Tutorial;

/// <summary>The tutorials' key caps and the words that name keys say the player's bindings.</summary>
public class TutorialKeysTests
{
    [Theory]
    [InlineData("Move with {step}.", "Move with the arrow keys or WASD.")]
    [InlineData("Hold {aim}, press {key:undo}.", "Hold Space or T, press Z.")]
    [InlineData("{cap:stepUp} {cap2:stepUp} {restart}", "\u2191 W R")]
    public void Texts_name_the_default_keys(string template, string said)
    {
        Assert.Equal(said, BindingText.Fill(template, new Bindings()));
    }

    [Fact]
    public void Rebound_steps_are_named_as_letters_or_one_by_one()
    {
        var b = new Bindings();
        Assert.True(b.TryBind(BindingAction.StepUp, 0, Key.I, out _));
        Assert.True(b.TryBind(BindingAction.StepLeft, 0, Key.J, out _));
        Assert.True(b.TryBind(BindingAction.StepDown, 0, Key.K, out _));
        Assert.True(b.TryBind(BindingAction.StepRight, 0, Key.L, out _));
        b.ClearKey(BindingAction.StepRight, 1);
        // The second set is no longer whole, so only the first is named.
        Assert.Equal("IJKL", BindingText.StepKeys(b));
    }

    [Fact]
    public void A_popup_shows_the_keys_bound_when_it_opens()
    {
        using var level = new InterfaceLevel("@..");
        var canvas = TutorialPopupBuilder.Canvas(level.ui.gameObject);
        var step = new TutorialStep(new TutorialTrigger { name = "Throw" }, "Throw", "Hold {aim} to aim.", ControlsPicture.Throw);
        var popup = TutorialPopupBuilder.AddPopup(canvas, step);
        popup.gameObject.SetActive(false);
        Assert.True(level.f.gm.bindings.TryBind(BindingAction.Aim, 0, Key.G, out _));

        popup.gameObject.SetActive(true);
        var labels = popup.gameObject.GetComponentsInChildren<UILabel>(true).Select(l => l.text).ToList();
        Assert.Contains("Hold G or T to aim.", labels);
        Assert.Contains("G", labels);
        Assert.DoesNotContain("Space", labels);
    }
}
