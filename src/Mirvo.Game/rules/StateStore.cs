namespace Mirvo.Game.Rules;

/// <summary>Fixed-length byte strings, end to end, with a hash index for "seen before?".</summary>
public sealed class StateStore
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
        AddOrFind(state, out bool added);
        return added;
    }

    /// <summary>Whether the state is stored, without storing it.</summary>
    public bool Contains(ReadOnlySpan<byte> state)
    {
        int mask = slots.Length - 1;
        for (int slot = Hash(state) & mask; ; slot = (slot + 1) & mask)
        {
            int at = slots[slot];
            if (at < 0) return false;
            if (Get(at).SequenceEqual(state)) return true;
        }
    }

    /// <summary>The state's index: the one it had, or the next when it is new.</summary>
    public int AddOrFind(ReadOnlySpan<byte> state, out bool added)
    {
        if ((count + 1) * 2 > slots.Length) Grow();
        int mask = slots.Length - 1;
        for (int slot = Hash(state) & mask; ; slot = (slot + 1) & mask)
        {
            int at = slots[slot];
            if (at < 0)
            {
                // Grown in long steps: a large space's bytes would not fit one doubling more.
                if ((long)(count + 1) * length > data.Length) Array.Resize(ref data, (int)Math.Min(Array.MaxLength, (long)data.Length * 2));
                state.CopyTo(data.AsSpan(count * length, length));
                slots[slot] = count;
                added = true;
                return count++;
            }
            if (Get(at).SequenceEqual(state))
            {
                added = false;
                return at;
            }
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
