namespace Mirvo.Game.Flow;

/// <summary>The best a player has done at one level: the fewest moves of a win, and whether any win took no hint.</summary>
public sealed class LevelBest
{
    public int bestMoves;
    public bool wonWithoutHints;
}
