namespace Mirvo.Game.Player;

/// <summary>The eight grid directions; the character steps in the first four, the spawn point flies in all.</summary>
public enum Direction
{
    UP = 0,
    DOWN = 1,
    LEFT = 2,
    RIGHT = 3,
    UPLEFT = 4,
    UPRIGHT = 5,
    DOWNLEFT = 6,
    DOWNRIGHT = 7,
}
