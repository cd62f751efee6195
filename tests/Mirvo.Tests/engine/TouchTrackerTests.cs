using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.Engine;

public class TouchTrackerTests
{
    private readonly TouchTracker tracker = new();
    private readonly InputState input = new();

    private Touch[] Frame(params (int id, float x, float y)[] fingers)
    {
        var ids = fingers.Select(f => f.id).ToArray();
        var positions = fingers.Select(f => new Vector2(f.x, f.y)).ToArray();
        tracker.Update(input, ids, positions);
        return Enumerable.Range(0, input.touchCount).Select(input.GetTouch).ToArray();
    }

    [Fact]
    public void A_finger_begins_moves_rests_and_ends_once()
    {
        Assert.Equal([new Touch(3, TouchPhase.Began, new Vector2(10f, 20f), Vector2.Zero)], Frame((3, 10f, 20f)));
        Assert.Equal([new Touch(3, TouchPhase.Moved, new Vector2(14f, 17f), new Vector2(4f, -3f))], Frame((3, 14f, 17f)));
        Assert.Equal([new Touch(3, TouchPhase.Stationary, new Vector2(14f, 17f), Vector2.Zero)], Frame((3, 14f, 17f)));
        // Lifted: reported where it was last seen, and only in the frame it lifted.
        Assert.Equal([new Touch(3, TouchPhase.Ended, new Vector2(14f, 17f), Vector2.Zero)], Frame());
        Assert.Empty(Frame());
    }

    [Fact]
    public void Fingers_are_told_apart_by_id_not_by_their_place_in_the_list()
    {
        Frame((1, 0f, 0f), (2, 50f, 50f));
        // Raylib lists them the other way round, and finger 1 has lifted.
        var touches = Frame((2, 52f, 50f), (7, 90f, 90f));
        Assert.Equal(
            [
                new Touch(2, TouchPhase.Moved, new Vector2(52f, 50f), new Vector2(2f, 0f)),
                new Touch(7, TouchPhase.Began, new Vector2(90f, 90f), Vector2.Zero),
                new Touch(1, TouchPhase.Ended, Vector2.Zero, Vector2.Zero),
            ],
            touches);
    }

    [Fact]
    public void After_a_reset_a_finger_still_down_begins_again_and_none_ends()
    {
        Frame((4, 5f, 5f));
        tracker.Reset();
        Assert.Equal([new Touch(4, TouchPhase.Began, new Vector2(6f, 5f), Vector2.Zero)], Frame((4, 6f, 5f)));
        tracker.Reset();
        Assert.Empty(Frame());
    }

    [Fact]
    public void More_fingers_than_the_input_holds_are_cut_to_its_limit()
    {
        var many = Enumerable.Range(0, InputState.MaxTouches + 3).Select(i => (i, (float)i, 0f)).ToArray();
        Assert.Equal(InputState.MaxTouches, Frame(many).Length);
        Assert.All(Frame(many), t => Assert.Equal(TouchPhase.Stationary, t.phase));
    }
}
