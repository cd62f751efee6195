using Mirvo.Engine;

namespace Mirvo.Game.Tutorial;

/// <summary>Runs the tutorial steps; lives on the game manager's object. Steps come later.</summary>
public class TutorialController : Component
{
    public int firstInitCount;

    public virtual void FirstInit() => firstInitCount++;
}
