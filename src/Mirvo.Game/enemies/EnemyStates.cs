namespace Mirvo.Game.Enemies;

/// <summary>An enemy is Moving from the moment its step is decided until its move animation reports back.</summary>
public enum EnemyStates
{
    Idle = 0,
    Moving = 1,
}
