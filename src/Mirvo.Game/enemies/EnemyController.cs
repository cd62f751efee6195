using Mirvo.Engine;

namespace Mirvo.Game.Enemies;

/// <summary>An enemy. So far only its class-wide list, id counter and level-start call.</summary>
public class EnemyController : Component
{
    public static List<EnemyController> activeEnemies = new();
    public static int currentLUID;

    public int LUID = -1;
    public Cell currentTilePosition;
    public EnemyAnimation? enemyAnimation;
    public bool isMoving;

    /// <summary>True while any enemy of the level is taking its step.</summary>
    public static bool AreEnemiesMoving
    {
        get
        {
            foreach (var e in activeEnemies)
            {
                if (e.isMoving) return true;
            }
            return false;
        }
    }

    public virtual void Init()
    {
        LUID = currentLUID++;
        activeEnemies.Add(this);
    }
}
