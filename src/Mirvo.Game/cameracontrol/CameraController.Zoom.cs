using System.Collections;
using Mirvo.Engine;
using Mirvo.Game.Messaging;

namespace Mirvo.Game.CameraControl;

public partial class CameraController
{
    public const string ZoomInAnimation = "CameraZoom";
    public const string ZoomOutAnimation = "CameraZoomReverse";

    public readonly CameraZoomTimeline zoomIn = new(ZoomInAnimation, 1f, 1f, static c => c.ZoomAnimationFinished());
    public readonly CameraZoomTimeline zoomOut = new(ZoomOutAnimation, 1f, 0f, static c => c.ReverseZoomAnimationFinished());

    /// <summary>The zoom timeline playing; null when none plays.</summary>
    public Routine? zoomRoutine;
    private CameraZoomTimeline? playing;

    /// <summary>Name of the zoom timeline playing, or null.</summary>
    public string? playingAnimation => playing?.name;

    public void ZoomAnimationFinished()
    {
        // The camera stays where the focus glide has brought it.
        if (!moveIsUnfocus) StopMove();
        if (playing == zoomIn) StopZoom();
        Post(MessageType.CameraZoomInFinished, this);
    }

    public void ReverseZoomAnimationFinished()
    {
        if (playing == zoomOut) StopZoom();
        Post(MessageType.CameraZoomOutFinished, this);
    }

    // One timeline plays at a time: starting one replaces the other. Each runs from the
    // progress it finds, so a zoom cut short never jumps.
    private void PlayZoom(CameraZoomTimeline timeline)
    {
        StopZoom();
        playing = timeline;
        var routine = StartCoroutine(ZoomRoutine(timeline));
        if (routine.isDone && playing == timeline) playing = null;
        zoomRoutine = routine.isDone ? null : routine;
    }

    private void StopZoom()
    {
        if (zoomRoutine != null) StopCoroutine(zoomRoutine);
        zoomRoutine = null;
        playing = null;
    }

    private IEnumerator ZoomRoutine(CameraZoomTimeline timeline)
    {
        float from = zoomAmount;
        int steps = timeline.StepCount(world.clock.fixedDeltaTime);
        for (int k = 1; k <= steps; k++)
        {
            yield return WaitForFixedUpdate.instance;
            zoomAmount = timeline.Evaluate(from, k / (float)steps);
        }
        zoomRoutine = null;
        playing = null;
        timeline.finished(this);
    }
}
