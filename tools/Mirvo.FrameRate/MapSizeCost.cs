using System.Diagnostics;

namespace Mirvo.FrameRate;

/// <summary>
/// What the size of a map costs an idle frame: the open level at 16² and at 256², drawing
/// described into a backend that discards it, the camera zoomed in to the same view on
/// both (zoomed out it fits the whole map, and then every cell is on screen at either size).
/// </summary>
public static class MapSizeCost
{
    public readonly record struct Figure(int side, double medianUs, int commands);

    public static Figure Measure(int side, int frames)
    {
        using var level = new OpenLevel(side);
        level.host.world.renderer = new DiscardBackend();
        if (level.gm.cameraController is { } cam) cam.zoomAmount = 1f;
        level.host.Frames(200);
        var ticks = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            level.host.Frames(1);
            ticks[i] = Stopwatch.GetTimestamp() - t0;
        }
        Array.Sort(ticks);
        return new Figure(side, ticks[frames / 2] * 1e6 / Stopwatch.Frequency, level.host.world.drawList.count);
    }
}
