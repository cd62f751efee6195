using Mirvo.Engine;

namespace Mirvo.Tests.LevelMap;

/// <summary>Runs a test's set-up when its scene wakes, between the objects made before and after it.</summary>
public sealed class AwakeHook : Component
{
    public Action? run;

    protected override void Awake() => run?.Invoke();
}
