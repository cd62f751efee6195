namespace Mirvo.Engine;

/// <summary>
/// How much each of up to four bones moves one vertex. A mesh normalises the weights
/// so they sum to 1; a weight of 0 leaves its bone index unused.
/// </summary>
public struct BoneWeight
{
    public int bone0, bone1, bone2, bone3;
    public float weight0, weight1, weight2, weight3;

    /// <summary>A vertex that follows one bone only.</summary>
    public static BoneWeight Single(int bone) => new() { bone0 = bone, weight0 = 1f };

    public BoneWeight(int bone0, float weight0, int bone1 = 0, float weight1 = 0f, int bone2 = 0, float weight2 = 0f, int bone3 = 0, float weight3 = 0f)
    {
        this.bone0 = bone0;
        this.bone1 = bone1;
        this.bone2 = bone2;
        this.bone3 = bone3;
        this.weight0 = weight0;
        this.weight1 = weight1;
        this.weight2 = weight2;
        this.weight3 = weight3;
    }

    public readonly int BoneAt(int slot) => slot switch { 0 => bone0, 1 => bone1, 2 => bone2, _ => bone3 };

    public readonly float WeightAt(int slot) => slot switch { 0 => weight0, 1 => weight1, 2 => weight2, _ => weight3 };

    /// <summary>
    /// The same weights scaled to sum to 1. Negative or non-finite weights count as 0; a
    /// vertex with no weight at all follows its first bone.
    /// </summary>
    public readonly BoneWeight Normalized()
    {
        float w0 = Clean(weight0), w1 = Clean(weight1), w2 = Clean(weight2), w3 = Clean(weight3);
        float sum = w0 + w1 + w2 + w3;
        if (!(sum > 0f) || float.IsInfinity(sum)) return new BoneWeight(bone0, 1f, bone1, 0f, bone2, 0f, bone3, 0f);
        return new BoneWeight(bone0, w0 / sum, bone1, w1 / sum, bone2, w2 / sum, bone3, w3 / sum);
    }

    private static float Clean(float w) => float.IsFinite(w) && w > 0f ? w : 0f;
}
