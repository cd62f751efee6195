using System.Numerics;

namespace Mirvo.Engine;

/// <summary>Bone weights worked out from where the bones sit, for meshes built by code.</summary>
public static class SkinWeights
{
    /// <summary>
    /// Weights for a point from the bones' positions (renderer-local): the nearest four,
    /// each by 1 / distance^power, normalised. A point on a bone belongs to that bone alone.
    /// </summary>
    public static BoneWeight FromDistances(Vector2 point, ReadOnlySpan<Vector2> bonePositions, float power = 2f)
    {
        if (bonePositions.Length == 0) return BoneWeight.Single(0);
        // The four nearest, kept sorted nearest first.
        Span<int> best = stackalloc int[4] { -1, -1, -1, -1 };
        Span<float> bestDist = stackalloc float[4] { float.MaxValue, float.MaxValue, float.MaxValue, float.MaxValue };
        for (int i = 0; i < bonePositions.Length; i++)
        {
            float d = Vector2.Distance(point, bonePositions[i]);
            if (!float.IsFinite(d)) continue;
            for (int k = 0; k < 4; k++)
            {
                if (best[k] >= 0 && d >= bestDist[k]) continue;
                for (int m = 3; m > k; m--)
                {
                    best[m] = best[m - 1];
                    bestDist[m] = bestDist[m - 1];
                }
                best[k] = i;
                bestDist[k] = d;
                break;
            }
        }
        if (best[0] < 0) return BoneWeight.Single(0);
        // Closer than this counts as on the bone: its weight would otherwise be infinite.
        const float onBone = 1e-6f;
        if (bestDist[0] <= onBone) return BoneWeight.Single(best[0]);
        var w = new BoneWeight();
        for (int k = 0; k < 4; k++)
        {
            if (best[k] < 0) continue;
            float weight = 1f / MathF.Pow(bestDist[k], power);
            switch (k)
            {
                case 0: w.bone0 = best[k]; w.weight0 = weight; break;
                case 1: w.bone1 = best[k]; w.weight1 = weight; break;
                case 2: w.bone2 = best[k]; w.weight2 = weight; break;
                default: w.bone3 = best[k]; w.weight3 = weight; break;
            }
        }
        return w.Normalized();
    }
}
