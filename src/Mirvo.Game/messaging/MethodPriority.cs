namespace Mirvo.Game.Messaging;

// Higher runs earlier; equal priorities run in the order they became active.
public enum MethodPriority : int
{
    PreFilter = 1001,
    Filter = 1000,
    Default = 10,
    UpdateUI = 5,
    AfterUI = 3,
}
