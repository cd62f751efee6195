using Mirvo.Engine;

namespace Mirvo.Game.Enemies;

/// <summary>
/// What an enemy's step or teleport carries. Receivers read it while it is delivered; an
/// enemy rewrites its own for each of its steps, so one to keep must be copied.
/// </summary>
public sealed class EnemyMoveData
{
    public readonly EnemyController enemy;
    /// <summary>The cell the enemy left.</summary>
    public Cell ogPos { get; private set; }
    /// <summary>The cell it now stands on.</summary>
    public Cell targetPos { get; private set; }

    public EnemyMoveData(EnemyController enemy, Cell ogPos, Cell targetPos)
    {
        this.enemy = enemy;
        this.ogPos = ogPos;
        this.targetPos = targetPos;
    }

    internal void Rewrite(Cell ogPos, Cell targetPos)
    {
        this.ogPos = ogPos;
        this.targetPos = targetPos;
    }
}
