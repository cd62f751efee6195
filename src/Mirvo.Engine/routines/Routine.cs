using System.Collections;

namespace Mirvo.Engine;

/// <summary>
/// A running frame routine. The handle is a plain reference: forgetting it does
/// not stop the routine; <see cref="Component.StopCoroutine"/> does.
/// </summary>
public sealed class Routine
{
    internal readonly IEnumerator body;
    internal readonly Component owner;
    internal WaitKind waitKind;
    internal long waitFrame;
    internal long waitUntilTicks;
    internal Func<bool>? condition;
    internal List<Routine>? waiters;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        this.body = body;
    }

    /// <summary>True once the routine has ended, by finishing or by being stopped.</summary>
    public bool isDone { get; internal set; }

    /// <summary>True when it was stopped from outside rather than running to its end.</summary>
    public bool wasStopped { get; internal set; }

    public Component ownerComponent => owner;
}
