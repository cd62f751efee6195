namespace Mirvo.Engine;

/// <summary>The frame's draw commands, sorted back to front. Buffers grow once and are reused.</summary>
public sealed class DrawList
{
    private DrawCommand[] commands = new DrawCommand[256];
    private ulong[] keys = new ulong[256];
    private int[] order = new int[256];
    private DrawCommand[] masks = new DrawCommand[8];

    public int count { get; private set; }

    /// <summary>
    /// What the camera sees this frame, in world units, so renderers of many parts (the tile
    /// grid) can leave out what is off screen; <see cref="hasView"/> is false when nothing
    /// limits the view (no camera), and everything is submitted.
    /// </summary>
    public bool hasView { get; private set; }
    public System.Numerics.Vector2 viewMin { get; private set; }
    public System.Numerics.Vector2 viewMax { get; private set; }

    public void SetView(System.Numerics.Vector2 min, System.Numerics.Vector2 max)
    {
        viewMin = min;
        viewMax = max;
        hasView = true;
    }

    public void ClearView() => hasView = false;

    /// <summary>The frame's sprite masks (kind <see cref="DrawKind.Mask"/>), apart from the sorted commands.</summary>
    public int maskCount { get; private set; }

    public void Clear()
    {
        // Drop last frame's sprite and text references so dropped art can be freed.
        Array.Clear(commands, 0, count);
        count = 0;
        Array.Clear(masks, 0, maskCount);
        maskCount = 0;
    }

    public ref DrawCommand AddMask()
    {
        if (maskCount == masks.Length) Array.Resize(ref masks, maskCount * 2);
        masks[maskCount] = default;
        return ref masks[maskCount++];
    }

    public ref DrawCommand Mask(int i) => ref masks[i];

    /// <summary>Whether the i-th mask clips a command at this layer and order.</summary>
    public bool MaskAffects(int i, int sortingLayer, int sortingOrder)
    {
        ref var m = ref masks[i];
        return SpriteMask.Affects(m.isCustomRangeActive, m.sortingLayer, m.backSortingOrder, m.frontSortingOrder, sortingLayer, sortingOrder);
    }

    public ref DrawCommand Add()
    {
        if (count == commands.Length)
        {
            Array.Resize(ref commands, count * 2);
            Array.Resize(ref keys, count * 2);
            Array.Resize(ref order, count * 2);
        }
        commands[count] = default;
        // Unsorted, the list draws in the order of submission (the interface adds back to front).
        order[count] = count;
        return ref commands[count++];
    }

    /// <summary>Orders by layer, then order within the layer, then submission (stable).</summary>
    public void Sort()
    {
        for (int i = 0; i < count; i++)
        {
            ref var c = ref commands[i];
            // Unsigned, so the layers above zero don't sort as negative keys before the ones below.
            ulong layer = (ulong)(Math.Clamp(c.sortingLayer, -32768, 32767) + 32768);
            ulong ord = (ulong)(Math.Clamp(c.sortingOrder, -32768, 32767) + 32768);
            keys[i] = (layer << 48) | (ord << 32) | (uint)i;
            order[i] = i;
        }
        Array.Sort(keys, order, 0, count);
    }

    /// <summary>The i-th command in drawing order: as sorted by <see cref="Sort"/>, else as added.</summary>
    public ref DrawCommand this[int i] => ref commands[order[i]];
}
