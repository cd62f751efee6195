using Mirvo.Engine;

namespace Mirvo.Game.Enemies;

/// <summary>The enemy's animation. Stand-in until enemies arrive: the bite does nothing yet.</summary>
public class EnemyAnimation : Component
{
    public int bites;

    public virtual void EatSquishy() => bites++;
}
