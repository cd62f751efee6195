using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.Player;

/// <summary>
/// The spawn point. So far it takes its starting cell and the start-up message;
/// throwing and flight come with the player's turn.
/// </summary>
public class SpawnPointController : Component
{
    public SpawnPointState state = SpawnPointState.Idle;
    public Cell tilePosition;
    public bool hasStartPos;
    public Cell startPos;
    public Cell ogPos;
    public readonly List<(MessageType type, Cell cell)> startMessages = new();

    protected override void Awake()
    {
        MessageHub.StartListening(MessageType.SpawnPointStartedInPlayerLocation, OnStartAtPlayerLocation);
        MessageHub.StartListening(MessageType.SpawnPointStartedInNonPlayerLocation, OnStartAtNonPlayerLocation);
    }

    public void SetOGPos(Cell cell)
    {
        ogPos = cell;
        startPos = cell;
        hasStartPos = true;
        tilePosition = cell;
    }

    public bool isNotDissolving() => state != SpawnPointState.Dissolving;

    public void OnStartAtPlayerLocation(Message m) => startMessages.Add((m.type, (Cell)m.data!));

    public void OnStartAtNonPlayerLocation(Message m) => startMessages.Add((m.type, (Cell)m.data!));
}
