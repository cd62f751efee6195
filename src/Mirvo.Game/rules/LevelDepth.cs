namespace Mirvo.Game.Rules;

/// <summary>
/// How deep a level is, from a search of its whole reachable space: the fewest moves and
/// one shortest win (in <see cref="solve"/>, whose state count is the whole space's), how
/// many shortest wins there are, and how many lava deaths the one found takes.
/// </summary>
/// <param name="complete">The whole space was searched; else its budget stopped it and the count is a floor.</param>
/// <param name="shortestSolutions">Shortest wins as sequences of states (two throws that land alike are one), at most <see cref="LevelSearch.SolutionCountCap"/>.</param>
/// <param name="solutionsExact">False when the count stopped at the cap or the budget cut the last layer short: then there are at least that many.</param>
public sealed record LevelDepth(SearchResult solve, bool complete, int shortestSolutions, bool solutionsExact, int deaths)
{
    public int states => solve.statesSeen;

    public string DescribeStates() => complete ? $"{states}" : $"more than {states}";

    public string DescribeSolutions() => solutionsExact ? $"{shortestSolutions}" : $"{shortestSolutions}+";
}
