using Mirvo.Engine;

namespace Mirvo.Game.UI;

/// <summary>What the pipe slide does at its moments: take the star, then unlock "next".</summary>
public class PipeSlideAnimationEventController : Component
{
    public StarAnimator? star;

    public void CollectStar() => star?.SetTrigger(StarAnimator.ActiveTrigger);

    public void ActivateNextLevelButton() => FindObjectOfType<LevelWonPanelController>()?.ActivateNextLevelButton();
}
