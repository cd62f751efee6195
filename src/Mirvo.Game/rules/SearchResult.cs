namespace Mirvo.Game.Rules;

/// <summary>What a <see cref="LevelSearch"/> found: its verdict, one shortest way to win when there is one, and how many states it kept.</summary>
public sealed record SearchResult(Verdict verdict, IReadOnlyList<Move> solution, int statesSeen)
{
    public string Describe() => verdict switch
    {
        Verdict.Winnable => $"winnable in {solution.Count} moves: {string.Join(' ', solution)}",
        Verdict.Unwinnable => "unwinnable",
        _ => "undecided (budget)",
    };
}
