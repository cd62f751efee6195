namespace Mirvo.Engine;

/// <summary>
/// Held buttons of one device, frame by frame, that never lose a press: a press and
/// its release that both arrive before one frame show as held for that frame and let
/// go in the next, so every reader sees the press and the release. Each frame shows
/// at most one change per button; changes that come faster wait for the frames after.
/// </summary>
internal sealed class ButtonLatch
{
    /// <summary>Changes kept waiting per button; a flood of them beyond this is not worth replaying.</summary>
    private const int MaxWaiting = 3;

    private readonly bool[] held;
    private readonly bool[] before;
    /// <summary>Changes still to show after this frame's, one per frame; they alternate, so a count is enough.</summary>
    private readonly byte[] waiting;

    public ButtonLatch(int count)
    {
        held = new bool[count];
        before = new bool[count];
        waiting = new byte[count];
    }

    public int count => held.Length;

    /// <summary>The next frame begins: its changes are measured against this one, and one waiting change per button shows.</summary>
    public void BeginFrame()
    {
        Array.Copy(held, before, held.Length);
        for (int i = 0; i < held.Length; i++)
        {
            if (waiting[i] == 0) continue;
            held[i] = !held[i];
            waiting[i]--;
        }
    }

    /// <summary>Says outright whether the button is held this frame, dropping any change still waiting.</summary>
    public void Set(int button, bool down)
    {
        if ((uint)button >= (uint)held.Length) return;
        held[button] = down;
        waiting[button] = 0;
    }

    /// <summary>A press or release that happened since the last frame, in the order they happened.</summary>
    public void Change(int button, bool down)
    {
        if ((uint)button >= (uint)held.Length) return;
        // Where the button ends up once everything waiting has shown.
        bool last = held[button] ^ ((waiting[button] & 1) != 0);
        if (down == last) return;
        if (waiting[button] == 0 && held[button] == before[button]) held[button] = down;
        else if (waiting[button] < MaxWaiting) waiting[button]++;
        else waiting[button]--; // the newest change undoes the last one waiting
    }

    public void Clear()
    {
        Array.Clear(held);
        Array.Clear(waiting);
    }

    public bool Held(int button) => (uint)button < (uint)held.Length && held[button];

    public bool Pressed(int button) => (uint)button < (uint)held.Length && held[button] && !before[button];

    public bool Released(int button) => (uint)button < (uint)held.Length && !held[button] && before[button];

    public bool Any()
    {
        for (int i = 0; i < held.Length; i++)
        {
            if (held[i]) return true;
        }
        return false;
    }
}
