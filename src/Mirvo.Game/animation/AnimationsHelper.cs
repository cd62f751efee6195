using System.Numerics;
using Mirvo.Engine;

namespace Mirvo.Game.Animation;

/// <summary>
/// The pose operations and the arithmetic that every procedural animation shares:
/// reading and writing bone poses, blends that clamp their factor, and turning
/// durations into whole fixed steps. No state; the player's and the enemies'
/// animations both build on it.
/// </summary>
public static partial class AnimationsHelper
{
    /// <summary>π/180 in single precision, as the circle placement is authored against.</summary>
    public const float Deg2Rad = 0.017453292f;

    // ---- poses ----

    public static TransformInfo CreateTransformInfo(Transform bone)
    {
        var info = new TransformInfo();
        SaveTransformInfo(ref info, bone);
        return info;
    }

    public static void SaveTransformInfo(ref TransformInfo info, Transform bone)
    {
        info.position = bone.localPosition;
        info.scale = bone.localScale;
        info.rotation = bone.localEulerAngles;
    }

    public static void ApplyTransformInfo(Transform bone, TransformInfo info)
    {
        bone.localPosition = info.position;
        bone.localRotation = Euler.ToQuaternion(info.rotation);
        bone.localScale = info.scale;
    }

    public static List<TransformInfo> GetCurrentTransformInfoSquishy(IReadOnlyList<Transform> bones)
    {
        var poses = new List<TransformInfo>(bones.Count);
        GetCurrentTransformInfoSquishy(bones, poses);
        return poses;
    }

    /// <summary>Refills <paramref name="into"/> with the bones' poses, for routines that reuse one list.</summary>
    public static void GetCurrentTransformInfoSquishy(IReadOnlyList<Transform> bones, List<TransformInfo> into)
    {
        into.Clear();
        for (int i = 0; i < bones.Count; i++) into.Add(CreateTransformInfo(bones[i]));
    }

    /// <summary>Copies of the first <paramref name="length"/> bone poses of each key frame, in order.</summary>
    public static List<List<TransformInfo>> CreateTargetTransformInfos(IReadOnlyList<BoneTransformInfo> boneTransformInfo, int length)
    {
        var targets = new List<List<TransformInfo>>(boneTransformInfo.Count);
        for (int k = 0; k < boneTransformInfo.Count; k++)
        {
            var poses = boneTransformInfo[k].allTransformInfo;
            if (poses.Count < length)
                throw new ArgumentException($"Key frame {k} has {poses.Count} bone poses; {length} are needed.", nameof(boneTransformInfo));
            targets.Add(poses.GetRange(0, length));
        }
        return targets;
    }

    /// <summary>
    /// Gives each bone its pose from the record, in bone order. A record with too few
    /// poses or a missing bone is a set-up error: logged, and nothing is written, so
    /// the character is never left half in one pose.
    /// </summary>
    public static bool SetAllTransforms(IReadOnlyList<Transform> bones, BoneTransformInfo? boneTransformInfo)
    {
        if (!CheckPoses(bones, boneTransformInfo, "SetAllTransforms")) return false;
        ApplyTransformInfos(bones, boneTransformInfo!.allTransformInfo);
        return true;
    }

    /// <summary>Each bone gets entry i of <paramref name="poses"/>; the rest of a longer list is ignored.</summary>
    public static void ApplyTransformInfos(IReadOnlyList<Transform> bones, IReadOnlyList<TransformInfo> poses)
    {
        for (int i = 0; i < bones.Count; i++) ApplyTransformInfo(bones[i], poses[i]);
    }

    /// <summary>
    /// Applies an expression to the bones in the order the animation keeps them:
    /// [mouth, mouth_left, mouth_right, mouth_top, mouth_bottom].
    /// </summary>
    public static bool SetFacialExpression(IReadOnlyList<Transform> mouthTransforms, MouthExpressionInfo? expression)
    {
        if (expression == null)
        {
            Log.Error("SetFacialExpression: no mouth expression was given.");
            return false;
        }
        if (!CheckBones(mouthTransforms, 5, "SetFacialExpression")) return false;
        ApplyTransformInfo(mouthTransforms[0], expression.root);
        ApplyTransformInfo(mouthTransforms[4], expression.bottom);
        ApplyTransformInfo(mouthTransforms[3], expression.top);
        ApplyTransformInfo(mouthTransforms[1], expression.left);
        ApplyTransformInfo(mouthTransforms[2], expression.right);
        return true;
    }

    // ---- resets ----

    /// <summary>Every bone at its parent's origin, unturned and scaled to nothing.</summary>
    public static void ZeroTransforms(IReadOnlyList<Transform> bones)
    {
        for (int i = 0; i < bones.Count; i++)
        {
            var b = bones[i];
            b.localPosition = Vector3.Zero;
            b.localRotation = Quaternion.Identity;
            b.localScale = Vector3.Zero;
        }
    }

    public static void SetLocalRotations(IReadOnlyList<Transform> bones, IReadOnlyList<Quaternion> rotations)
    {
        for (int i = 0; i < bones.Count; i++) bones[i].localRotation = rotations[i];
    }

    public static void SetLocalPositions2D(IReadOnlyList<Transform> bones, IReadOnlyList<Vector2> positions)
    {
        for (int i = 0; i < bones.Count; i++) SetLocalPosition2D(bones[i], positions[i]);
    }

    public static void SetLocalScales(IReadOnlyList<Transform> bones, IReadOnlyList<Vector3> scales)
    {
        for (int i = 0; i < bones.Count; i++) bones[i].localScale = scales[i];
    }

    /// <summary>A 2D write: the bone's local (x, y) with z = 0.</summary>
    public static void SetLocalPosition2D(Transform bone, Vector2 p) => bone.localPosition = new Vector3(p.X, p.Y, 0f);

    public static void SetLocalScale2D(Transform bone, Vector2 s) => bone.localScale = new Vector3(s.X, s.Y, 0f);

    public static Vector2 LocalPosition2D(Transform bone) => new(bone.localPosition.X, bone.localPosition.Y);

    // ---- cancel rule ----

    /// <summary>Whether an animation that gives way on <paramref name="condition"/> must end now.</summary>
    public static bool CancelAnimation(MirvoAnimation.AnimationCancelCondition condition, bool moving, bool throwing, bool walkingIntoWall) => condition switch
    {
        MirvoAnimation.AnimationCancelCondition.PLAYER_INPUT_SUCCESS => moving || throwing,
        MirvoAnimation.AnimationCancelCondition.PLAYER_INPUT_ALL => moving || throwing || walkingIntoWall,
        _ => false,
    };

    // ---- numbers ----

    public static float Remap(float value, float from1, float to1, float from2, float to2) =>
        (value - from1) / (to1 - from1) * (to2 - from2) + from2;

    public static Vector2 GetPointOnCircle(Vector2 center, float radius, float angle)
    {
        float a = angle * Deg2Rad;
        return center + radius * new Vector2(MathF.Cos(a), MathF.Sin(a));
    }

    public static float Clamp01(float f) => f < 0f ? 0f : f > 1f ? 1f : f;

    public static float Blend(float a, float b, float f) => a + (b - a) * Clamp01(f);

    public static Vector2 Blend(Vector2 a, Vector2 b, float f) => a + (b - a) * Clamp01(f);

    /// <summary>Component by component; Euler angles blend as plain numbers, so 350° to 10° passes 180°.</summary>
    public static Vector3 Blend(Vector3 a, Vector3 b, float f) => a + (b - a) * Clamp01(f);

    /// <summary>Normalised linear blend along the shorter arc.</summary>
    public static Quaternion Blend(Quaternion a, Quaternion b, float f) => Quaternion.Lerp(a, b, Clamp01(f));

    /// <summary>Step i of a run of n as 0 … 1. A run of one step is its own last step and writes the target.</summary>
    public static float NormalisedTime(int i, int n) => n > 1 ? i / (float)(n - 1) : 1f;

    /// <summary>trunc(seconds / Δ): the fraction cut toward zero, sign kept. Not-a-number and runaway values give no step.</summary>
    public static int StepCountTrunc(float seconds, float fixedDelta) => ToSteps(seconds / fixedDelta, truncate: true);

    /// <summary>[seconds / Δ]: the nearest whole number of steps, halves to the even neighbour, sign kept.</summary>
    public static int StepCountRound(float seconds, float fixedDelta) => ToSteps(seconds / fixedDelta, truncate: false);

    private static int ToSteps(float ratio, bool truncate)
    {
        if (float.IsNaN(ratio)) return 0;
        double r = truncate ? Math.Truncate((double)ratio) : Math.Round((double)ratio, MidpointRounding.ToEven);
        // Kept inside ±int.MaxValue so that |n| never overflows.
        if (r >= int.MaxValue) return int.MaxValue;
        if (r <= -int.MaxValue) return -int.MaxValue;
        return (int)r;
    }

    // ---- checks ----

    private static bool CheckBones(IReadOnlyList<Transform>? bones, int needed, string operation)
    {
        if (bones == null || bones.Count < needed)
        {
            Log.Error($"{operation}: {needed} bones are needed, {bones?.Count ?? 0} are set.");
            return false;
        }
        for (int i = 0; i < bones.Count; i++)
        {
            if (bones[i] is null)
            {
                Log.Error($"{operation}: bone {i} is not set.");
                return false;
            }
        }
        return true;
    }

    private static bool CheckPoses(IReadOnlyList<Transform> bones, BoneTransformInfo? pose, string operation)
    {
        if (!CheckBones(bones, 0, operation)) return false;
        if (pose == null)
        {
            Log.Error($"{operation}: no key frame was given.");
            return false;
        }
        if (pose.allTransformInfo == null || pose.allTransformInfo.Count < bones.Count)
        {
            Log.Error($"{operation}: the key frame has {pose.allTransformInfo?.Count ?? 0} bone poses, the rig has {bones.Count} bones.");
            return false;
        }
        return true;
    }
}
