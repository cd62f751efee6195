namespace Mirvo.Game.Animation;

/// <summary>
/// One pose of the whole character, used as a key frame: the pose of each bone in
/// the order of the rig's allTransforms (see <see cref="SlimeRig"/>), the curve
/// that eases the blend into it, and how long that blend takes.
/// </summary>
public sealed class BoneTransformInfo
{
    /// <summary>At least one entry per bone; entries beyond the rig's bones are ignored.</summary>
    public List<TransformInfo> allTransformInfo = new();

    /// <summary>Normalised time of the blend in [0, 1] to the blend factor.</summary>
    public EasingCurve animationCurve = EasingCurve.linear01;

    /// <summary>Seconds to blend into this pose; 0 or less leaves the pace to the caller.</summary>
    public float duration;

    public BoneTransformInfo() { }

    public BoneTransformInfo(IEnumerable<TransformInfo> poses, EasingCurve? curve = null, float duration = 0f)
    {
        allTransformInfo = new List<TransformInfo>(poses);
        animationCurve = curve ?? EasingCurve.linear01;
        this.duration = duration;
    }
}
