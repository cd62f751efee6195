using Mirvo.Engine;

namespace Mirvo.Game.Enemies;

/// <summary>What an enemy's step or teleport carries; set once and never changed.</summary>
public sealed class EnemyMoveData
{
    public readonly EnemyController enemy;
    /// <summary>The cell the enemy left.</summary>
    public readonly Cell ogPos;
    /// <summary>The cell it now stands on.</summary>
    public readonly Cell targetPos;

    public EnemyMoveData(EnemyController enemy, Cell ogPos, Cell targetPos)
    {
        this.enemy = enemy;
        this.ogPos = ogPos;
        this.targetPos = targetPos;
    }
}
