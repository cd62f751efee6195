using Mirvo.Game.Messaging;
using Mirvo.Game.Player;

namespace Mirvo.Game.Level;

/// <summary>
/// A switch held down by the spawn point alone: its walls are down exactly while
/// the spawn point lies on it, as judged each time the spawn point lands or comes
/// back into the character. Steps of the character and enemies leave it alone.
/// </summary>
public class SpawnPointInfluencableSwitch : SwitchObject
{
    public override void Init()
    {
        base.Init();
        MessageHub.StartListening(MessageType.SpawnPointReachedTile, OnSpawnPointReachedTile, MethodPriority.Default, false);
        MessageHub.StartListening(MessageType.SpawnPointReturned, OnSpawnPointReachedTile, MethodPriority.Default, false);
    }

    public void OnSpawnPointReachedTile(Message msg)
    {
        if (msg.data is not SpawnPointController sp) return;
        bool onMe = SameCell(sp.tilePosition, tilemapPosition);
        if (onMe != active) Toggle();
    }

    public override void OnPlayerMoved(Message msg)
    {
    }

    public override void OnEnemyMoved(Message msg)
    {
    }

    public override void OnSpawnPointFlewOver(Message msg)
    {
    }

    public override void OnPlayerRespawned(Message msg)
    {
    }
}
