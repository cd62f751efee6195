using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Enemies;

/// <summary>A bone's local pose, saved at scene start so a reset can put the rig back exactly.</summary>
public readonly record struct BoneRestPose(Vector3 localPosition, Quaternion localRotation, Vector3 localScale)
{
    public static BoneRestPose Of(Transform t) => new(t.localPosition, t.localRotation, t.localScale);

    public void ApplyTo(Transform t)
    {
        t.localPosition = localPosition;
        t.localRotation = localRotation;
        t.localScale = localScale;
    }
}
