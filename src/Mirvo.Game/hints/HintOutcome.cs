namespace Mirvo.Game.Hints;

/// <summary>What a search for a hint came to.</summary>
public enum HintOutcome
{
    /// <summary>A shortest way to win starts with <see cref="Hint.move"/>.</summary>
    Found,
    /// <summary>Nothing the player can do from here wins any more.</summary>
    NoWin,
    /// <summary>The search met its budget of states before it found a win or ran out of them.</summary>
    GaveUp,
}
