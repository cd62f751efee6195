namespace Mirvo.Game.Player;

/// <summary>
/// A stack kept in a list, bottom first. The player's states live in one: a base
/// state with the pause and the running step animation laid over it, and the
/// overlays must be removable from under each other.
/// </summary>
public class StackedList<T>
{
    private List<T> _list = new();
    private int currHeight;

    public IReadOnlyList<T> list => _list;

    public int Count => currHeight;

    public void Push(T elm)
    {
        _list.Add(elm);
        currHeight++;
    }

    /// <summary>The top element; the default of T when the stack is empty.</summary>
    public T Peek() => currHeight > 0 ? _list[currHeight - 1] : default!;

    /// <summary>Removes and returns the top element; on an empty stack the default of T, and nothing changes.</summary>
    public T Pop()
    {
        if (currHeight <= 0) return default!;
        currHeight--;
        var top = _list[currHeight];
        _list.RemoveAt(currHeight);
        return top;
    }

    public bool Contains(T elm) => _list.Contains(elm);

    /// <summary>Removes the first occurrence; an element that is not there leaves the height alone.</summary>
    public bool Remove(T elm)
    {
        if (!_list.Remove(elm)) return false;
        currHeight--;
        return true;
    }

    public void RemoveAt(int index)
    {
        _list.RemoveAt(index);
        currHeight--;
    }

    public void Flush()
    {
        _list = new List<T>();
        currHeight = 0;
    }
}
