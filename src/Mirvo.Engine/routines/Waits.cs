namespace Mirvo.Engine;

/// <summary>Yield to resume right after the next fixed step's FixedUpdate calls.</summary>
public sealed class WaitForFixedUpdate
{
    public static readonly WaitForFixedUpdate instance = new();
}

/// <summary>Yield to resume after drawing, in the same frame.</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame instance = new();
}

/// <summary>
/// Yield to resume once this many seconds of game time have passed. The time is read when
/// it is yielded, so one instance can be kept and given a new length before each yield.
/// </summary>
public sealed class WaitForSeconds
{
    public float seconds;

    public WaitForSeconds(float seconds) => this.seconds = seconds;
}

/// <summary>Yield to resume in the first frame in which the condition holds.</summary>
public sealed class WaitUntil
{
    public readonly Func<bool> condition;

    public WaitUntil(Func<bool> condition) => this.condition = condition;
}
