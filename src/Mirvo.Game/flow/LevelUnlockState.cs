namespace Mirvo.Game.Flow;

public enum LevelUnlockState
{
    Undecided = -1,
    Locked = 1,
    Unlocked = 2,
    Finished = 3,
}
