namespace Mirvo.Game.Animation;

/// <summary>
/// A designer's smooth curve through key points: between two keys it is the cubic
/// Hermite segment given by their values and tangents; before the first key and
/// after the last it holds their values. Evaluating allocates nothing, so the
/// animations read it every fixed step.
/// </summary>
public sealed class EasingCurve
{
    private readonly CurveKey[] _keys;

    /// <summary>Keys are sorted by time; keys with equal times keep their order.</summary>
    public EasingCurve(IEnumerable<CurveKey> keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var list = new List<CurveKey>(keys);
        for (int i = 0; i < list.Count; i++)
        {
            var k = list[i];
            if (!float.IsFinite(k.time) || !float.IsFinite(k.value))
                throw new ArgumentException($"Key {i} of a curve needs a finite time and value.", nameof(keys));
            if (float.IsNaN(k.inTangent) || float.IsNaN(k.outTangent))
                throw new ArgumentException($"Key {i} of a curve has a tangent that is not a number.", nameof(keys));
        }
        // A stable sort: designers who put two keys at one time mean a jump there.
        _keys = list.Select((k, i) => (k, i)).OrderBy(p => p.k.time).ThenBy(p => p.i).Select(p => p.k).ToArray();
    }

    public EasingCurve(params CurveKey[] keys) : this((IEnumerable<CurveKey>)keys) { }

    public IReadOnlyList<CurveKey> keys => _keys;

    /// <summary>The curve's value at <paramref name="t"/>; an empty curve is 0 everywhere.</summary>
    public float Evaluate(float t)
    {
        var k = _keys;
        if (k.Length == 0) return 0f;
        if (float.IsNaN(t)) return k[0].value;
        if (t <= k[0].time) return k[0].value;
        int last = k.Length - 1;
        if (t >= k[last].time) return k[last].value;

        int hi = 1;
        while (k[hi].time < t) hi++;
        var a = k[hi - 1];
        var b = k[hi];
        float dt = b.time - a.time;
        if (dt <= 0f) return b.value;
        if (float.IsInfinity(a.outTangent) || float.IsInfinity(b.inTangent)) return a.value;

        float s = (t - a.time) / dt;
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f;
        float h10 = s3 - 2f * s2 + s;
        float h01 = -2f * s3 + 3f * s2;
        float h11 = s3 - s2;
        // Tangents are slopes in value per unit of time, so they scale with the segment's length.
        return h00 * a.value + h10 * dt * a.outTangent + h01 * b.value + h11 * dt * b.inTangent;
    }

    /// <summary>For passing the curve where an animation takes a plain function of time.</summary>
    public Func<float, float> AsFunction() => Evaluate;

    /// <summary>The same value from <paramref name="timeStart"/> to <paramref name="timeEnd"/>.</summary>
    public static EasingCurve Constant(float timeStart, float timeEnd, float value) =>
        new(new CurveKey(timeStart, value), new CurveKey(timeEnd, value));

    /// <summary>A straight line from (timeStart, valueStart) to (timeEnd, valueEnd).</summary>
    public static EasingCurve Linear(float timeStart, float valueStart, float timeEnd, float valueEnd)
    {
        float dt = timeEnd - timeStart;
        float slope = dt == 0f ? 0f : (valueEnd - valueStart) / dt;
        return new(new CurveKey(timeStart, valueStart, slope, slope), new CurveKey(timeEnd, valueEnd, slope, slope));
    }

    /// <summary>Slow out of the start, slow into the end (flat tangents at both keys).</summary>
    public static EasingCurve EaseInOut(float timeStart, float valueStart, float timeEnd, float valueEnd) =>
        new(new CurveKey(timeStart, valueStart), new CurveKey(timeEnd, valueEnd));

    /// <summary>0 to 1 over [0, 1]: the blend that follows time as it is.</summary>
    public static EasingCurve linear01 => Linear(0f, 0f, 1f, 1f);
}
