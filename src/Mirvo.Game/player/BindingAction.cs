namespace Mirvo.Game.Player;

/// <summary>What a key or a pad button can be bound to, in the order the controls screen lists them.</summary>
public enum BindingAction
{
    StepUp,
    StepDown,
    StepLeft,
    StepRight,
    Aim,
    AimUpLeft,
    AimUpRight,
    AimDownLeft,
    AimDownRight,
    ThrowDistance1,
    ThrowDistance2,
    ThrowDistance3,
    Restart,
    Undo,
    Hint,
    Pause,
    /// <summary>The mouse's double click on a cell; shown for completeness, it takes no key.</summary>
    Walk,
    Count,
}
