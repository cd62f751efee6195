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
        var store = new StateIndex(len);
        var depth = new List<int>();
        var ways = new List<long>();
        var parent = new List<int>();
        var via = new List<byte>();
        Span<byte> buffer = stackalloc byte[len];
        TurnState.Start(level).Encode(buffer);
        store.Add(buffer, out _);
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
                if (store.Add(buffer, out int at))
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

    /// <summary>Fixed-length byte strings end to end, with an open-addressed index.</summary>
    private sealed class StateIndex
    {
        private readonly int length;
        private byte[] data;
        private int[] slots;
        public int count;

        public StateIndex(int length)
        {
            this.length = length;
            data = new byte[length * 1024];
            slots = new int[2048];
            Array.Fill(slots, -1);
        }

        public ReadOnlySpan<byte> Get(int i) => data.AsSpan(i * length, length);

        public bool Contains(ReadOnlySpan<byte> state) => Find(state) >= 0;

        private int Find(ReadOnlySpan<byte> state)
        {
            int mask = slots.Length - 1;
            for (int slot = Hash(state) & mask; ; slot = (slot + 1) & mask)
            {
                int at = slots[slot];
                if (at < 0) return -1;
                if (Get(at).SequenceEqual(state)) return at;
            }
        }

        /// <summary>False when the state is already kept; <paramref name="at"/> is its number either way.</summary>
        public bool Add(ReadOnlySpan<byte> state, out int at)
        {
            if ((count + 1) * 2 > slots.Length) Grow();
            int mask = slots.Length - 1;
            for (int slot = Hash(state) & mask; ; slot = (slot + 1) & mask)
            {
                at = slots[slot];
                if (at < 0)
                {
                    if ((count + 1) * length > data.Length) Array.Resize(ref data, data.Length * 2);
                    state.CopyTo(data.AsSpan(count * length, length));
                    at = slots[slot] = count++;
                    return true;
                }
                if (Get(at).SequenceEqual(state)) return false;
            }
        }

        private void Grow()
        {
            slots = new int[slots.Length * 2];
            Array.Fill(slots, -1);
            int mask = slots.Length - 1;
            for (int i = 0; i < count; i++)
            {
                int slot = Hash(Get(i)) & mask;
                while (slots[slot] >= 0) slot = (slot + 1) & mask;
                slots[slot] = i;
            }
        }

        private static int Hash(ReadOnlySpan<byte> s)
        {
            var h = new HashCode();
            h.AddBytes(s);
            return h.ToHashCode() & int.MaxValue;
        }
    }
}
