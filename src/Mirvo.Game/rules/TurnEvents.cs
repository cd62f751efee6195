using Mirvo.Engine;

namespace Mirvo.Game.Rules;

/// <summary>
/// The events of one turn in the order they happen, in a buffer that is reused from
/// turn to turn: it only allocates when a turn holds more events than any before it.
/// </summary>
public sealed class TurnEvents
{
    private TurnEvent[] items = new TurnEvent[32];
    private int count;

    public int Count => count;

    public ReadOnlySpan<TurnEvent> all => items.AsSpan(0, count);

    public TurnEvent this[int i] => (uint)i < (uint)count ? items[i] : throw new ArgumentOutOfRangeException(nameof(i));

    public void Clear() => count = 0;

    internal void Add(TurnEventKind kind, int index, Cell from, Cell to, int value = 0)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = new TurnEvent(kind, index, from, to, value);
    }

    internal void Add(TurnEventKind kind, Cell at, int value = 0) => Add(kind, -1, at, at, value);

    public override string ToString() => string.Join("\n", items.Take(count));
}
