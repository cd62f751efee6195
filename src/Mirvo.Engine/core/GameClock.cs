namespace Mirvo.Engine;

/// <summary>
/// Game time, kept in whole microseconds so that "wait 0.3 s" and "50 fixed steps"
/// land on the same frame every run, whatever the float rounding of the frame times.
/// </summary>
public sealed class GameClock
{
    public const long TicksPerSecond = 1_000_000;

    /// <summary>Longest frame the loop will simulate; a stall beyond this is dropped, not caught up.</summary>
    public float maximumDeltaTime = 0.25f;

    public long fixedStepTicks { get; private set; } = 20_000;
    public long timeTicks { get; private set; }
    public long deltaTicks { get; private set; }
    public long fixedTimeTicks { get; private set; }
    public long frameCount { get; private set; }
    public long fixedStepCount { get; private set; }

    /// <summary>Game time in seconds at the start of this frame.</summary>
    public float time => timeTicks / (float)TicksPerSecond;
    public double timeAsDouble => timeTicks / (double)TicksPerSecond;
    public float deltaTime => deltaTicks / (float)TicksPerSecond;
    public float fixedDeltaTime => fixedStepTicks / (float)TicksPerSecond;
    public float fixedTime => fixedTimeTicks / (float)TicksPerSecond;

    public void SetFixedDeltaTime(float seconds)
    {
        if (!(seconds > 0f)) throw new ArgumentOutOfRangeException(nameof(seconds), "A fixed step must be longer than zero.");
        fixedStepTicks = ToTicks(seconds);
    }

    public static long ToTicks(float seconds) => (long)Math.Round(seconds * (double)TicksPerSecond, MidpointRounding.ToEven);

    internal void BeginFrame(float frameSeconds)
    {
        if (float.IsNaN(frameSeconds) || frameSeconds < 0f) frameSeconds = 0f;
        if (frameSeconds > maximumDeltaTime) frameSeconds = maximumDeltaTime;
        deltaTicks = ToTicks(frameSeconds);
        timeTicks += deltaTicks;
        frameCount++;
    }

    internal void AdvanceFixedStep()
    {
        fixedTimeTicks += fixedStepTicks;
        fixedStepCount++;
    }
}
