namespace Mirvo.Game.CameraControl;

/// <summary>
/// One of the camera's zoom animations: drives the zoom progress to its target
/// over a whole number of fixed steps, eased in and out, and calls back at its end.
/// </summary>
public sealed class CameraZoomTimeline
{
    public readonly string name;
    /// <summary>Seconds; played as the nearest whole number of fixed steps, at least one.</summary>
    public float duration;
    /// <summary>The zoom progress at the end.</summary>
    public readonly float target;
    /// <summary>Called when the timeline reaches its end (not when it is cut off).</summary>
    public readonly Action<CameraController> finished;

    public CameraZoomTimeline(string name, float duration, float target, Action<CameraController> finished)
    {
        this.name = name;
        this.duration = duration;
        this.target = target;
        this.finished = finished;
    }

    public int StepCount(float fixedDeltaTime)
    {
        if (!(fixedDeltaTime > 0f) || !float.IsFinite(duration)) return 1;
        return Math.Max(1, (int)MathF.Round(duration / fixedDeltaTime, MidpointRounding.ToEven));
    }

    /// <summary>The zoom progress at normalised time t of a run that began at <paramref name="from"/>.</summary>
    public float Evaluate(float from, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        float eased = t * t * (3f - 2f * t);
        return from + (target - from) * eased;
    }
}
