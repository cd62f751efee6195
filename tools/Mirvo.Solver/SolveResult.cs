using Mirvo.Game.Rules;

namespace Mirvo.Solver;

public sealed record SolveResult(Verdict verdict, IReadOnlyList<Move> solution, int statesSeen)
{
    public string Describe() => verdict switch
    {
        Verdict.Winnable => $"winnable in {solution.Count} moves: {string.Join(' ', solution)}",
        Verdict.Unwinnable => "unwinnable",
        _ => "undecided (budget)",
    };
}
