using System.Numerics;
using Mirvo.Engine;
using Mirvo.Game.Flow;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Level;

/// <summary>
/// Base of the objects that sit on one cell and react to what moves onto it
/// (switches, the goal, portals). The base subscribes the handlers; a derived
/// class only overrides the ones it cares about.
/// </summary>
public class TileUpdater : Component
{
    public Cell tilemapPosition;

    /// <summary>Called by the game manager on every tile object when a level starts.</summary>
    public virtual void Init()
    {
        tilemapPosition = CellUnder(transform.position);
        // Method groups of virtual methods dispatch to the override, and a fresh
        // group for the same object and method still counts as the same handler.
        MessageHub.StartListening(MessageType.PlayerMoved, OnPlayerMoved, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.EnemyMoved, OnEnemyMoved, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.SpawnPointFlyingOverTile, OnSpawnPointFlewOver, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.EnemyTeleported, OnEnemyTeleported, MethodPriority.Default, false);
    }

    public virtual void OnEnemyTeleported(Message msg)
    {
    }

    public virtual void OnPlayerMoved(Message msg)
    {
    }

    public virtual void OnEnemyMoved(Message msg)
    {
    }

    public virtual void OnSpawnPointFlewOver(Message msg)
    {
    }

    /// <summary>The level's cell under a world point; objects on a cell stand on its origin corner.</summary>
    public static Cell CellUnder(Vector3 worldPosition)
    {
        var grid = GameManager._instance?.tilemap;
        return grid != null
            ? grid.CellAtWorldPosition(worldPosition)
            : new Cell((int)MathF.Floor(worldPosition.X), (int)MathF.Floor(worldPosition.Y), 0);
    }

    /// <summary>Same place on the level; cells of a level all have z = 0, but payloads are not trusted to.</summary>
    public static bool SameCell(Cell a, Cell b) => a.x == b.x && a.y == b.y;
}
