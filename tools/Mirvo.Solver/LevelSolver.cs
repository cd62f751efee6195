using Mirvo.Game.Rules;

namespace Mirvo.Solver;

/// <summary>
/// Breadth-first search over whole turn states, one player input per edge, so
/// the first win found is a shortest one. States are kept packed end to end in
/// one byte buffer with an open-addressed index, a few dozen bytes each.
/// </summary>
public sealed class LevelSolver
{
    public const int DefaultBudget = 2_000_000;

    private readonly LevelLayout level;
    private readonly TurnRules rules;
    private readonly int budget;

    public LevelSolver(LevelLayout level, int budget = DefaultBudget)
    {
        this.level = level;
        rules = new TurnRules(level);
        this.budget = budget;
    }

    public SolveResult Solve()
    {
        var start = TurnState.Start(level);
        int len = start.length;
        var store = new StateStore(len);
        var parent = new List<int>();
        var via = new List<byte>();
        Span<byte> buffer = stackalloc byte[len];
        start.Encode(buffer);
        store.Add(buffer);
        parent.Add(-1);
        via.Add(0);

        var events = new TurnEvents();
        var moves = level.moves;
        for (int head = 0; head < store.count; head++)
        {
            var from = TurnState.Decode(store.Get(head));
            for (int m = 0; m < moves.Length; m++)
            {
                var current = from;
                if (!rules.Apply(ref current, moves[m], events) || current.outcome == Outcome.Lost) continue;
                current.Encode(buffer);
                if (!store.Add(buffer)) continue;
                parent.Add(head);
                via.Add((byte)m);
                if (current.outcome == Outcome.Won) return new SolveResult(Verdict.Winnable, PathTo(store.count - 1, parent, via), store.count);
                if (store.count >= budget) return new SolveResult(Verdict.Undecided, Array.Empty<Move>(), store.count);
            }
        }
        return new SolveResult(Verdict.Unwinnable, Array.Empty<Move>(), store.count);
    }

    private List<Move> PathTo(int index, List<int> parent, List<byte> via)
    {
        var path = new List<Move>();
        for (int i = index; parent[i] >= 0; i = parent[i]) path.Add(level.moves[via[i]]);
        path.Reverse();
        return path;
    }

    /// <summary>Fixed-length byte strings, end to end, with a hash index for "seen before?".</summary>
    private sealed class StateStore
    {
        private readonly int length;
        private byte[] data;
        private int[] slots;
        public int count;

        public StateStore(int length)
        {
            this.length = length;
            data = new byte[length * 1024];
            slots = new int[2048];
            Array.Fill(slots, -1);
        }

        public ReadOnlySpan<byte> Get(int i) => data.AsSpan(i * length, length);

        /// <summary>False when the state is already stored.</summary>
        public bool Add(ReadOnlySpan<byte> state)
        {
            if ((count + 1) * 2 > slots.Length) Grow();
            int mask = slots.Length - 1;
            for (int slot = Hash(state) & mask; ; slot = (slot + 1) & mask)
            {
                int at = slots[slot];
                if (at < 0)
                {
                    if ((count + 1) * length > data.Length) Array.Resize(ref data, data.Length * 2);
                    state.CopyTo(data.AsSpan(count * length, length));
                    slots[slot] = count++;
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
