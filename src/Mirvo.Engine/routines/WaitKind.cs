namespace Mirvo.Engine;

internal enum WaitKind
{
    None,
    NextFrame,
    FixedStep,
    EndOfFrame,
    Seconds,
    Condition,
    Routine,
}
