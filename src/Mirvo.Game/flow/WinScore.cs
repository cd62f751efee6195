namespace Mirvo.Game.Flow;

/// <summary>
/// How a win went, taken at the win, for the won panel: the attempt's moves, the level's
/// best with this win counted (0 when none is kept), the fewest the level can be won in
/// (0 when the level does not say) and the hints the attempt used.
/// </summary>
public readonly record struct WinScore(string level, int moves, int best, int fewest, int hintsUsed)
{
    /// <summary>Won in the fewest moves there are.</summary>
    public bool perfect => fewest > 0 && moves > 0 && moves <= fewest;
}
