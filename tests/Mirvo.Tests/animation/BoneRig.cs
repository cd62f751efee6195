using System.Collections;
using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Tests.Animation;

/// <summary>
/// A few bones as plain child objects of one owner object, and the owner's
/// component to run routines on. One frame of the host is one fixed step.
/// </summary>
public sealed class BoneRig : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly RoutineOwner owner;
    public readonly List<Transform> bones = new();

    public BoneRig(int boneCount)
    {
        var obj = host.world.CreateObject("rig");
        owner = obj.AddComponent<RoutineOwner>();
        for (int i = 0; i < boneCount; i++) bones.Add(host.world.CreateObject("bone" + i, obj.transform).transform);
    }

    public GameClock clock => host.world.clock;

    public Routine Start(IEnumerator routine) => owner.StartCoroutine(routine);

    /// <summary>Runs fixed steps and records <paramref name="read"/> after each, the routine's own write included.</summary>
    public List<T> Record<T>(Routine r, Func<T> read, int maxSteps = 1000)
    {
        var seen = new List<T> { read() };
        for (int i = 0; i < maxSteps && !r.isDone; i++)
        {
            host.Frames(1);
            seen.Add(read());
        }
        return seen;
    }

    public static Vector3 V(float x, float y, float z = 0f) => new(x, y, z);

    public void Dispose() => host.Dispose();
}
