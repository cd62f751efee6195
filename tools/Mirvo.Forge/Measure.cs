using Mirvo.Game.Rules;

namespace Mirvo.Forge;

/// <summary>
/// What a designer wants to know of a level: how many states can be reached at all
/// (losses not counted, wins not played on), the fewest moves that win, how many
/// different ways of that length there are (two moves that leave the same state count
/// once), and one of them. Breadth-first over the rules' whole turn states, to a cap.
/// </summary>
public sealed class Measure
{
    public int reachable;
    /// <summary>The cap was reached: <see cref="reachable"/> is a floor, and the win may lie beyond.</summary>
    public bool capped;
    /// <summary>The fewest moves that win, or -1.</summary>
    public int fewest = -1;
    /// <summary>Distinct shortest wins, counted up to <see cref="ManyWays"/>.</summary>
    public long shortestWays;
    /// <summary>States seen when the first win turned up: what the solver reports for the level.</summary>
    public int statesToFirstWin;
    public List<Move> solution = new();

    public const long ManyWays = 1_000_000;

    public bool winnable => fewest >= 0;

    /// <param name="whole">
    /// Play on past the win to every reachable state; otherwise stop once the shortest wins
    /// are counted, and <see cref="reachable"/> is the states seen up to the win's length.
    /// </param>
    public static Measure Of(LevelLayout level, int cap, bool whole = true)
    {
        var m = new Measure();
        var rules = new TurnRules(level);
        var events = new TurnEvents();
        var moves = level.moves;
        int len = level.stateLength;
        var store = new StateStore(len);
        var depth = new List<int>();
        var ways = new List<long>();
        var parent = new List<int>();
        var via = new List<byte>();
        Span<byte> buffer = stackalloc byte[len];
        TurnState.Start(level).Encode(buffer);
        store.Add(buffer);
        depth.Add(0);
        ways.Add(1);
        parent.Add(-1);
        via.Add(0);
        var won = new List<int>();
        var seenHere = new List<int>();
        for (int head = 0; head < store.count; head++)
        {
            int d = depth[head];
            // Wins of one length all turn up before the first state one move deeper is played.
            if (m.fewest >= 0 && d >= m.fewest && m.shortestWays == 0)
            {
                foreach (int w in won) m.shortestWays = Math.Min(ManyWays, m.shortestWays + ways[w]);
                if (!whole) break;
            }
            var state = TurnState.Decode(store.Get(head));
            if (state.outcome == Outcome.Won) continue;
            seenHere.Clear();
            for (int mi = 0; mi < moves.Length; mi++)
            {
                var next = state;
                if (!rules.Apply(ref next, moves[mi], events) || next.outcome == Outcome.Lost) continue;
                next.Encode(buffer);
                if (store.count >= cap && !store.Contains(buffer))
                {
                    m.capped = true;
                    continue;
                }
                int at = store.AddOrFind(buffer, out bool added);
                if (added)
                {
                    depth.Add(d + 1);
                    ways.Add(ways[head]);
                    parent.Add(head);
                    via.Add((byte)mi);
                    seenHere.Add(at);
                    if (next.outcome == Outcome.Won)
                    {
                        if (m.fewest < 0)
                        {
                            m.fewest = d + 1;
                            m.statesToFirstWin = store.count;
                            for (int i = at; parent[i] >= 0; i = parent[i]) m.solution.Add(moves[via[i]]);
                            m.solution.Reverse();
                        }
                        if (d + 1 == m.fewest) won.Add(at);
                    }
                }
                else if (depth[at] == d + 1 && !seenHere.Contains(at))
                {
                    seenHere.Add(at);
                    ways[at] = Math.Min(ManyWays, ways[at] + ways[head]);
                }
            }
        }
        if (m.fewest >= 0 && m.shortestWays == 0)
        {
            foreach (int w in won) m.shortestWays = Math.Min(ManyWays, m.shortestWays + ways[w]);
        }
        m.reachable = store.count;
        return m;
    }
}
