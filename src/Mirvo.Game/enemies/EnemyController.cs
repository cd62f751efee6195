using Mirvo.Engine;

namespace Mirvo.Game.Enemies;

/// <summary>An enemy. So far only its class-wide list, id counter and level-start call.</summary>
public class EnemyController : Component
{
    public static List<EnemyController> activeEnemies = new();
    public static int currentLUID;

    public int LUID = -1;

    public virtual void Init()
    {
        LUID = currentLUID++;
        activeEnemies.Add(this);
    }
}
