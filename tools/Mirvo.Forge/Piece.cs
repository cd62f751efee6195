using Mirvo.Engine;
using Mirvo.Game.Player;

namespace Mirvo.Forge;

public enum PieceKind
{
    Goal,
    Enemy,
    Switch,
    SpawnSwitch,
    Wall,
    Portal,
    SpawnPoint,
}

/// <summary>
/// One level object on a cell. Switches move the walls of their <see cref="group"/>;
/// the two portals of a group lead to each other.
/// </summary>
public sealed record Piece(PieceKind kind, Cell cell, int group = 0, Direction walk = Direction.UP, bool lowered = false);
