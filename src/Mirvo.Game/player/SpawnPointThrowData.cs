using Mirvo.Engine;

namespace Mirvo.Game.Player;

/// <summary>Payload of a launch: where the spawn point lay before it (the character's cell, after the return) and the spawn point.</summary>
public sealed class SpawnPointThrowData
{
    public readonly Cell previousSpawnPointPosition;
    public readonly SpawnPointController spawnPoint;

    public SpawnPointThrowData(Cell previousSpawnPointPosition, SpawnPointController spawnPoint)
    {
        this.previousSpawnPointPosition = previousSpawnPointPosition;
        this.spawnPoint = spawnPoint;
    }
}
