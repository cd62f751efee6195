namespace Mirvo.Game.Player;

public enum SpawnPointState
{
    Idle = 0,
    Flying = 1,
    Returning = 2,
    Dissolving = 3,
    Dissolved = 4,
}
