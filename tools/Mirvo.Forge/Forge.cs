namespace Mirvo.Forge;

/// <summary>
/// Hill climbing from a sketch: mutate the best map so far, keep a mutant that scores at
/// least as well (so the climb can drift across plateaus), and report each improvement.
/// The same sketch, target, seed and number of rounds give the same map.
/// </summary>
public sealed class Forge
{
    private readonly ForgeTarget target;
    private readonly Mutator mutator;

    public ForgeMap best;
    public Appraisal bestAppraisal;

    public Forge(ForgeMap sketch, ForgeTarget target, int seed)
    {
        this.target = target;
        mutator = Mutator.For(sketch, seed);
        best = sketch;
        bestAppraisal = Appraisal.Of(sketch, target);
    }

    /// <summary>Runs <paramref name="rounds"/> mutations; <paramref name="report"/> hears of every better map.</summary>
    public void Climb(int rounds, Action<int, ForgeMap, Appraisal>? report = null)
    {
        for (int round = 1; round <= rounds; round++)
        {
            var mutant = mutator.Mutate(best);
            // Below the best's score the ideas need not be tried.
            var a = Appraisal.Of(mutant, target, bestAppraisal.score - 1e-9);
            if (a.score < bestAppraisal.score || double.IsNegativeInfinity(a.score)) continue;
            bool better = a.score > bestAppraisal.score;
            best = mutant;
            bestAppraisal = a;
            if (better) report?.Invoke(round, best, a);
        }
    }
}
