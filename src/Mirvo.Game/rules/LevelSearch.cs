namespace Mirvo.Game.Rules;

/// <summary>
/// Breadth-first search over whole turn states, one player input per edge, so
/// the first win found is a shortest one. States are kept packed end to end in
/// one byte buffer with an open-addressed index, a few dozen bytes each.
/// It starts from any state of the level (the level's start for the solver, the
/// position on the board for a hint) and stops at its budget of states, so a huge
/// map cannot eat the memory. It touches no world or object: it may run on any
/// thread, one search at a time per instance (it keeps its own rules and their scratch).
/// </summary>
public sealed partial class LevelSearch
{
    public const int DefaultBudget = 2_000_000;

    /// <summary>How many states pass between two looks at the cancellation token.</summary>
    private const int CancelCheckEvery = 256;

    private readonly LevelLayout level;
    private readonly TurnRules rules;
    private readonly int budget;

    public LevelSearch(LevelLayout level, int budget = DefaultBudget)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(budget, 1);
        this.level = level;
        rules = new TurnRules(level);
        this.budget = budget;
    }

    public LevelLayout layout => level;

    /// <summary>From the level's start: can it be won, and how in the fewest moves.</summary>
    public SearchResult Solve() => Search(TurnState.Start(level), CancellationToken.None);

    /// <summary>
    /// The fewest moves that win from <paramref name="from"/>: none when it is already won,
    /// unwinnable when it is lost or no win is reachable, undecided past the budget.
    /// Throws <see cref="OperationCanceledException"/> once <paramref name="cancel"/> is set.
    /// </summary>
    public SearchResult Search(in TurnState from, CancellationToken cancel = default) => Search(from, int.MaxValue, cancel);

    /// <summary>
    /// From the level's start, a win in at most <paramref name="maxMoves"/> moves: the search
    /// looks no deeper, so "unwinnable" here means not within that many.
    /// </summary>
    public SearchResult SolveWithin(int maxMoves) => Search(TurnState.Start(level), maxMoves, CancellationToken.None);

    private SearchResult Search(in TurnState from, int maxMoves, CancellationToken cancel)
    {
        if (from.length != level.stateLength) throw new ArgumentException($"the state is not one of {level.name} ({from.length} bytes, not {level.stateLength})", nameof(from));
        if (from.outcome == Outcome.Won) return new SearchResult(Verdict.Winnable, Array.Empty<Move>(), 1);
        if (from.outcome == Outcome.Lost) return new SearchResult(Verdict.Unwinnable, Array.Empty<Move>(), 1);

        int len = from.length;
        var store = new StateStore(len);
        var parent = new List<int>();
        var via = new List<byte>();
        Span<byte> buffer = stackalloc byte[len];
        from.Encode(buffer);
        store.Add(buffer);
        parent.Add(-1);
        via.Add(0);

        var events = new TurnEvents();
        var moves = level.moves;
        // States of one number of moves lie together; the head's number goes up at layerEnd.
        int layerEnd = 1, depth = 0;
        for (int head = 0; head < store.count; head++)
        {
            if (head % CancelCheckEvery == 0) cancel.ThrowIfCancellationRequested();
            if (head == layerEnd)
            {
                layerEnd = store.count;
                depth++;
            }
            if (depth >= maxMoves) break;
            var state = TurnState.Decode(store.Get(head));
            for (int m = 0; m < moves.Length; m++)
            {
                var current = state;
                if (!rules.Apply(ref current, moves[m], events) || current.outcome == Outcome.Lost) continue;
                current.Encode(buffer);
                if (!store.Add(buffer)) continue;
                parent.Add(head);
                via.Add((byte)m);
                if (current.outcome == Outcome.Won) return new SearchResult(Verdict.Winnable, PathTo(store.count - 1, parent, via), store.count);
                if (store.count >= budget) return new SearchResult(Verdict.Undecided, Array.Empty<Move>(), store.count);
            }
        }
        return new SearchResult(Verdict.Unwinnable, Array.Empty<Move>(), store.count);
    }

    private List<Move> PathTo(int index, List<int> parent, List<byte> via)
    {
        var path = new List<Move>();
        for (int i = index; parent[i] >= 0; i = parent[i]) path.Add(level.moves[via[i]]);
        path.Reverse();
        return path;
    }
}
