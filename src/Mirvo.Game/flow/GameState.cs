namespace Mirvo.Game.Flow;

public enum GameState
{
    Running = 0,
    Paused = 1,
    LevelTransition = 2,
    Loading = 3,
}
