using System.Numerics;

namespace Mirvo.Engine;

/// <summary>
/// Turns the fingers raylib reports each frame into touches with phases: raylib
/// only says which ids are down and where, so the phase comes from comparing
/// with the frame before. A finger that lifted is reported once as Ended.
/// </summary>
public sealed class TouchTracker
{
    private const int Max = InputState.MaxTouches;

    private readonly Touch[] touches = new Touch[Max];
    private readonly int[] lastIds = new int[Max];
    private readonly Vector2[] lastPositions = new Vector2[Max];
    private readonly int[] ids = new int[Max];
    private readonly Vector2[] positions = new Vector2[Max];
    private int lastCount;

    /// <summary>Reads this frame's fingers (engine pixels, y up) into the input state.</summary>
    public void Update(InputState input, ReadOnlySpan<int> fingerIds, ReadOnlySpan<Vector2> fingerPositions)
    {
        int n = Math.Min(Math.Min(fingerIds.Length, fingerPositions.Length), Max);
        if (n == 0 && lastCount == 0)
        {
            input.ClearTouches();
            return;
        }

        int count = 0;
        for (int i = 0; i < n; i++)
        {
            int id = fingerIds[i];
            var p = fingerPositions[i];
            int before = IndexOf(lastIds, lastCount, id);
            if (before < 0)
            {
                touches[count++] = new Touch(id, TouchPhase.Began, p, Vector2.Zero);
            }
            else
            {
                var delta = p - lastPositions[before];
                var phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
                touches[count++] = new Touch(id, phase, p, delta);
            }
            ids[i] = id;
            positions[i] = p;
        }
        for (int j = 0; j < lastCount && count < Max; j++)
        {
            if (IndexOf(ids, n, lastIds[j]) < 0) touches[count++] = new Touch(lastIds[j], TouchPhase.Ended, lastPositions[j], Vector2.Zero);
        }
        input.SetTouches(touches.AsSpan(0, count));

        Array.Copy(ids, lastIds, n);
        Array.Copy(positions, lastPositions, n);
        lastCount = n;
    }

    /// <summary>Forgets the fingers, as when the window loses focus and the input was released.</summary>
    public void Reset() => lastCount = 0;

    private static int IndexOf(int[] list, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (list[i] == id) return i;
        }
        return -1;
    }
}
