/*
 * Pins the values and slopes that EasingCurve returns, on small curves built from CurveKey, whose
 * four numbers are time, value, incoming tangent and outgoing tangent. Two theories probe one
 * shared three-key curve, first at and beyond its keys, then just beside them. The remaining tests
 * build their own curves to check tangent scaling, the factory helpers, and curves that are
 * unsorted, stepped, empty or made of one key.
 */
using Mirvo.Game.Animation;

namespace Mirvo.Tests.Animation;

public class EasingCurveTests
{
    private static readonly EasingCurve sCurve = new(
        new CurveKey(0f, 0f, 0f, 3f),
        new CurveKey(0.5f, 0.8f, 1f, 1f),
        new CurveKey(1f, 1f, 0f, 0f));

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.8f)]
    [InlineData(1f, 1f)]
    // Held outside the keys, not extrapolated.
    [InlineData(-3f, 0f)]
    [InlineData(7f, 1f)]
    public void Passes_through_its_keys_and_holds_their_values_outside(float t, float expected) =>
        Assert.Equal(expected, sCurve.Evaluate(t), 5);

    [Theory]
    [InlineData(0f, 3f)]   // out of the first key
    [InlineData(0.5f, 1f)] // through the middle key from both sides
    [InlineData(1f, 0f)]   // into the last key
    public void Leaves_and_meets_each_key_at_its_tangent(float t, float slope)
    {
        // The slope is measured on each side separately, because a key's two tangents may differ.
        // The outer sides of the end keys are skipped: the value is held there, so the slope would
        // be 0 and not the tangent.
        const float h = 1e-3f;
        if (t > 0f) Assert.Equal(slope, (sCurve.Evaluate(t) - sCurve.Evaluate(t - h)) / h, 1);
        if (t < 1f) Assert.Equal(slope, (sCurve.Evaluate(t + h) - sCurve.Evaluate(t)) / h, 1);
    }

    [Fact]
    public void Tangents_are_slopes_in_time_so_a_long_segment_with_matching_tangents_is_a_straight_line()
    {
        // Rising 2 over 4 time units is a slope of 0.5, so time 1 gives 0.5 and time 3 gives 1.5.
        // The middle would prove little: equal tangents cancel out there in a cubic, even if
        // wrongly scaled.
        var line = new EasingCurve(new CurveKey(0f, 0f, 0.5f, 0.5f), new CurveKey(4f, 2f, 0.5f, 0.5f));
        Assert.Equal(0.5f, line.Evaluate(1f), 5);
        Assert.Equal(1.5f, line.Evaluate(3f), 5);
    }

    [Fact]
    public void The_helpers_and_odd_curves_give_what_designers_expect()
    {
        var lin = EasingCurve.Linear(0f, 2f, 2f, 4f);
        Assert.Equal(3f, lin.Evaluate(1f), 5);
        Assert.Equal(0.75f, EasingCurve.linear01.Evaluate(0.75f), 5);
        Assert.Equal(0.7f, EasingCurve.Constant(0f, 1f, 0.7f).Evaluate(0.3f), 5);
        // Flat tangents: slow out, slow in, symmetric about the middle.
        var ease = EasingCurve.EaseInOut(0f, 0f, 1f, 1f);
        Assert.Equal(0.5f, ease.Evaluate(0.5f), 5);
        Assert.True(ease.Evaluate(0.1f) < 0.1f);

        // Keys given out of order are sorted; a stepped key holds until the next.
        var unsorted = new EasingCurve(new CurveKey(1f, 1f), new CurveKey(0f, 0f));
        Assert.Equal(0.5f, unsorted.Evaluate(0.5f), 5);
        // An infinite outgoing tangent is what marks a key as stepped, so at 0.99 the curve still
        // gives 0.2 and not a blend towards 1.
        var stepped = new EasingCurve(new CurveKey(0f, 0.2f, 0f, float.PositiveInfinity), new CurveKey(1f, 1f));
        Assert.Equal(0.2f, stepped.Evaluate(0.99f), 5);

        Assert.Equal(0f, new EasingCurve().Evaluate(0.5f));
        Assert.Equal(0.4f, new EasingCurve(new CurveKey(0.3f, 0.4f)).Evaluate(0.9f));
    }
}
