namespace Mirvo.Game.Flow;

public enum ProgressionBranch
{
    Default = 0,
    DefaultHard = 1,
    Enemies = 2,
    Portals = 3,
    SpawnPointSwitch = 4,
    Final = 5,
}
