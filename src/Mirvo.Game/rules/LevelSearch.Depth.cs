namespace Mirvo.Game.Rules;

// The whole reachable space, for the solver's measure of a level's depth.
public sealed partial class LevelSearch
{
    /// <summary>Shortest wins are counted up to this many.</summary>
    public const int SolutionCountCap = 1000;

    /// <summary>
    /// Searches every state the level can reach from its start (up to the budget), not
    /// stopping at the first win, and counts the shortest wins along the way: each state
    /// of a layer is reached by as many shortest paths as its parents in the layer before
    /// hold together. A won level ends there, so its states lead nowhere.
    /// </summary>
    public LevelDepth Measure()
    {
        var from = TurnState.Start(level);
        int len = from.length;
        var store = new StateStore(len);
        var parent = new List<int> { -1 };
        var via = new List<byte> { 0 };
        var paths = new List<int> { 1 };
        Span<byte> buffer = stackalloc byte[len];
        from.Encode(buffer);
        store.Add(buffer);

        var events = new TurnEvents();
        var moves = level.moves;
        // One head's children in the next layer, so two moves to the same state count once.
        Span<int> children = stackalloc int[moves.Length];
        int layerEnd = 1, depth = 0;
        int firstWin = -1, winDepth = -1, solutions = 0;
        bool complete = true, exact = true;
        if (from.outcome == Outcome.Won) (firstWin, winDepth, solutions) = (0, 0, 1);
        for (int head = 0; head < store.count && complete; head++)
        {
            if (head == layerEnd)
            {
                layerEnd = store.count;
                depth++;
            }
            var state = TurnState.Decode(store.Get(head));
            if (state.outcome == Outcome.Won) continue;
            int n = 0;
            for (int m = 0; m < moves.Length; m++)
            {
                var current = state;
                if (!rules.Apply(ref current, moves[m], events) || current.outcome == Outcome.Lost) continue;
                current.Encode(buffer);
                int at = store.AddOrFind(buffer, out bool added);
                if (added)
                {
                    parent.Add(head);
                    via.Add((byte)m);
                    paths.Add(0);
                    if (current.outcome == Outcome.Won && firstWin < 0) (firstWin, winDepth) = (at, depth + 1);
                }
                // Only a state of the next layer is one more shortest step from here.
                if (at < layerEnd || children[..n].Contains(at)) continue;
                children[n++] = at;
                paths[at] = Capped(paths[at] + paths[head]);
                if (current.outcome == Outcome.Won && depth + 1 == winDepth) solutions = Capped(solutions + paths[head]);
                if (added && store.count > budget)
                {
                    complete = false;
                    break;
                }
            }
        }
        // Cut short before the win's layer was whole, the count is only a floor.
        if (!complete && (winDepth < 0 || depth < winDepth)) exact = false;
        if (solutions >= SolutionCountCap) exact = false;

        var verdict = firstWin >= 0 ? Verdict.Winnable : complete ? Verdict.Unwinnable : Verdict.Undecided;
        var solution = firstWin >= 0 ? PathTo(firstWin, parent, via) : new List<Move>();
        // Past the budget by the one state that told: the count is what the budget held.
        var result = new SearchResult(verdict, solution, complete ? store.count : store.count - 1);
        return new LevelDepth(result, complete, firstWin >= 0 ? solutions : 0, exact || firstWin < 0, Deaths(solution));
    }

    private static int Capped(int n) => Math.Min(n, SolutionCountCap);

    /// <summary>The lava deaths a line of moves from the start takes.</summary>
    public int Deaths(IReadOnlyList<Move> solution)
    {
        var state = TurnState.Start(level);
        var events = new TurnEvents();
        int deaths = 0;
        foreach (var move in solution)
        {
            rules.Apply(ref state, move, events);
            foreach (var e in events.all)
            {
                if (e.kind == TurnEventKind.DiedInLava) deaths++;
            }
        }
        return deaths;
    }
}
