namespace Mirvo.Game.Replays;

/// <summary>How an attempt ended: the level won, the level lost, or left (for the menu, another level, or the window closed).</summary>
public enum ReplayOutcome
{
    Won,
    Lost,
    Left,
}
